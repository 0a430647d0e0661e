using System.Net;
using System.Net.NetworkInformation;

namespace PigGuard.Engine;

public enum NetworkReachability
{
    None,
    Reachable,
}

/// <summary>Whether the device has a network connection at all (not whether a given server answers).</summary>
public static class Network
{
    // the home screen asks every frame: look again at most this often
    private const int CheckIntervalMilliseconds = 2000;

    // what the background check runs (tests replace it; setting it forgets what the old one found, the reset puts
    // the real check back)
    internal static Func<NetworkReachability> Checker
    {
        get => _checker;
        set
        {
            lock (Gate)
            {
                _checker = value;
                _checkedAt = long.MinValue;
                _running = null;
            }
        }
    }

    private static Func<NetworkReachability> _checker = Check;

    // how old an answer may get before a read starts a new check (tests shorten it; the reset restores it)
    internal static long IntervalMilliseconds = CheckIntervalMilliseconds;

    private static NetworkReachability? _override;
    private static Func<NetworkReachability>? _source;
    // the last answer of the interface check and when that check started; the check itself runs on the thread
    // pool (reading the interfaces takes milliseconds, tens of them the first time in a process)
    private static readonly object Gate = new();
    private static NetworkReachability _last;
    private static long _checkedAt = long.MinValue;
    private static Task<NetworkReachability>? _running;
    private static long _runningSince;

    static Network() => EngineStatics.RegisterReset(() =>
    {
        _override = null;
        _source = null;
        lock (Gate)
        {
            // an answer of the machine's own interfaces stays good (a reset between levels need not wait for a new
            // one); one of a replaced checker goes with it
            if (_checker != (Func<NetworkReachability>)Check)
            {
                _checkedAt = long.MinValue;
                _checker = Check;
            }
            _running = null;
            IntervalMilliseconds = CheckIntervalMilliseconds;
        }
    });

    /// <summary>
    /// <see cref="NetworkReachability.Reachable"/> when an interface other than loopback is up and has a routable
    /// address (<see cref="Decide"/>). Looked up at most every two seconds, on the thread pool: a read gives the last
    /// answer while a newer one is being found; only the first read of a process waits for one.
    /// <see cref="Override"/> replaces the check.
    /// </summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (_override is { } forced)
                return forced;
            if (_source is { } source)
                return source();
            Task<NetworkReachability> first;
            lock (Gate)
            {
                TakeFinishedCheck();
                long now = Environment.TickCount64;
                if (_checkedAt != long.MinValue)
                {
                    // an answer is known: a stale one is refreshed in the background and given meanwhile
                    if (_running is null && now - _checkedAt >= IntervalMilliseconds)
                        StartCheck(now);
                    return _last;
                }
                // no answer yet in this process: wait for the first one (CheckSoon at launch has usually made it)
                if (_running is null)
                    StartCheck(now);
                first = _running!;
            }
            ((IAsyncResult)first).AsyncWaitHandle.WaitOne();
            lock (Gate)
            {
                TakeFinishedCheck();
                return _last;
            }
        }
    }

    /// <summary>Starts the interface check in the background if no answer is known yet, so that the first read finds one.</summary>
    public static void CheckSoon()
    {
        lock (Gate)
        {
            if (_checkedAt == long.MinValue && _running is null)
                StartCheck(Environment.TickCount64);
        }
    }

    private static void StartCheck(long now)
    {
        _runningSince = now;
        _running = Task.Run(_checker);
    }

    // under the gate
    private static void TakeFinishedCheck()
    {
        if (_running is not { IsCompleted: true } done)
            return;
        if (done.IsCompletedSuccessfully)
            _last = done.Result;
        else
        {
            Log.Warning($"network: the interface check failed ({done.Exception?.GetBaseException().Message}); reporting not reachable");
            _last = NetworkReachability.None;
        }
        _checkedAt = _runningSince;
        _running = null;
    }

    /// <summary>Forces the answer of <see cref="Reachability"/> (tests, a "play offline" switch); null: check for real.</summary>
    public static NetworkReachability? Override
    {
        get => _override;
        set => _override = value;
    }

    /// <summary>
    /// Replaces the interface check with another source, asked at every read (tests that switch the connection
    /// frame by frame). <see cref="Override"/> still wins over it; null: check the interfaces.
    /// </summary>
    public static Func<NetworkReachability>? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>Looks at the network interfaces now.</summary>
    public static NetworkReachability Check()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
                return NetworkReachability.None;
            var states = NetworkInterface.GetAllNetworkInterfaces().Select(nic => new NetworkInterfaceState(
                nic.NetworkInterfaceType,
                nic.OperationalStatus,
                nic.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToArray()));
            return Decide(states);
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"network: cannot read the interfaces ({e.Message}); reporting not reachable");
            return NetworkReachability.None;
        }
    }

    /// <summary>
    /// Reachable when one interface that is up (or whose state the system does not know), other than loopback or a
    /// tunnel, holds an address a router could answer: link-local addresses (169.254.x.x, fe80::), which a cable
    /// without a network gets by itself, and loopback or unspecified addresses do not count.
    /// </summary>
    public static NetworkReachability Decide(IEnumerable<NetworkInterfaceState> interfaces)
    {
        foreach (var nic in interfaces)
        {
            if (nic.Status != OperationalStatus.Up && nic.Status != OperationalStatus.Unknown)
                continue;
            if (nic.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                continue;
            foreach (var address in nic.Addresses)
            {
                if (IsRoutable(address))
                    return NetworkReachability.Reachable;
            }
        }
        return NetworkReachability.None;
    }

    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
            return false;
        if (address.IsIPv6LinkLocal)
            return false;
        if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
        {
            Span<byte> b = stackalloc byte[4];
            address.TryWriteBytes(b, out _);
            return !(b[0] == 169 && b[1] == 254);
        }
        return true;
    }
}

/// <summary>What <see cref="Network.Decide"/> needs to know of one network interface.</summary>
public readonly record struct NetworkInterfaceState(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);
