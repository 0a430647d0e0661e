using System.Net;
using System.Net.NetworkInformation;

namespace PigGuard.Engine.Tests.Net;

public sealed class ReachabilityTests
{
    private static NetworkInterfaceState Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToArray());

    public static TheoryData<string, NetworkInterfaceState[], NetworkReachability> Machines => new()
    {
        { "no interface", [], NetworkReachability.None },
        { "loopback only", [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], NetworkReachability.None },
        { "Wi-Fi with an address", [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.168.1.20")], NetworkReachability.Reachable },
        { "cable, IPv6 only", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "2001:db8::5")], NetworkReachability.Reachable },
        { "cable unplugged", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.20")], NetworkReachability.None },
        { "cable without a network (self-assigned)", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.10.3", "fe80::2")], NetworkReachability.None },
        { "state unknown to the system, with an address", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Unknown, "10.0.0.7")], NetworkReachability.Reachable },
        { "a tunnel only", [Nic(NetworkInterfaceType.Tunnel, OperationalStatus.Up, "10.8.0.2")], NetworkReachability.None },
        { "up but no address yet", [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.None },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_connection_needs_an_interface_that_is_up_with_an_address_a_router_could_answer(string machine, NetworkInterfaceState[] nics, NetworkReachability expected)
    {
        _ = machine;
        Assert.Equal(expected, Network.Decide(nics));
    }
}
