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

    private static NetworkReachability? _override;
    private static Func<NetworkReachability>? _source;
    private static volatile NetworkReachability _last;
    private static long _checkedAt = long.MinValue;
    private static int _refreshing;
    // a look still running when the statics are reset must not write its answer over the fresh state
    private static long _resets;

    static Network() => EngineStatics.RegisterReset(() =>
    {
        _override = null;
        _source = null;
        _checkedAt = long.MinValue;
        Interlocked.Increment(ref _resets);
    });

    /// <summary>
    /// <see cref="NetworkReachability.Reachable"/> when an interface other than loopback is up and has a routable
    /// address (<see cref="Decide"/>). Looked up at most every two seconds. <see cref="Override"/> replaces the check.
    /// </summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (_override is { } forced)
                return forced;
            if (_source is { } source)
                return source();
            long now = Environment.TickCount64;
            if (_checkedAt == long.MinValue)
            {
                // the first answer is needed now: the overlay must not miss a machine that starts offline
                _last = Check();
                _checkedAt = now;
            }
            else if (now - _checkedAt >= CheckIntervalMilliseconds && Interlocked.Exchange(ref _refreshing, 1) == 0)
            {
                // reading the interfaces costs a few milliseconds: later looks run on a worker, and the frames
                // asking meanwhile get the last answer
                _checkedAt = now;
                long reset = _resets;
                Task.Run(() =>
                {
                    var answer = Check();
                    if (Interlocked.Read(ref _resets) == reset)
                        _last = answer;
                    Volatile.Write(ref _refreshing, 0);
                });
            }
            return _last;
        }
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
            // no availability pre-check: it reads every interface too, and Decide already rejects what it would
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
