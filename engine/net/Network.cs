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
    private static NetworkReachability _last;
    private static long _checkedAt = long.MinValue;

    static Network() => EngineStatics.RegisterReset(() =>
    {
        _override = null;
        _source = null;
        _checkedAt = long.MinValue;
    });

    /// <summary>
    /// <see cref="NetworkReachability.Reachable"/> when an interface other than loopback is up and has an
    /// address. Looked up at most every two seconds. <see cref="Override"/> replaces the check.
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
            if (_checkedAt == long.MinValue || now - _checkedAt >= CheckIntervalMilliseconds)
            {
                _last = Check();
                _checkedAt = now;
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
            if (!NetworkInterface.GetIsNetworkAvailable())
                return NetworkReachability.None;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown)
                    continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                    continue;
                if (nic.GetIPProperties().UnicastAddresses.Count > 0)
                    return NetworkReachability.Reachable;
            }
            return NetworkReachability.None;
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"network: cannot read the interfaces ({e.Message}); reporting not reachable");
            return NetworkReachability.None;
        }
    }
}
