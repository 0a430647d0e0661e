/*
 * Checks how the engine decides whether the machine has a network, in two halves. The first feeds
 * made-up interface lists to the pure decision, so the outcome does not depend on the machine
 * running the tests. The second replaces the checker behind the static Network class and counts
 * its calls, to pin down when a read waits, when it gives the last answer and what a failure
 * yields. That state is static, so each of these tests resets it before it starts and again on
 * disposal.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace PigGuard.Engine.Tests.Net;

public sealed class ReachabilityTests
{
    /// <summary>
    /// Builds one interface from address texts; giving none yields an interface with an empty
    /// address list.
    /// </summary>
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
        // The label is there only to name the row in the test results.
        _ = machine;
        Assert.Equal(expected, Network.Decide(nics));
    }
}

public sealed class ReachabilityCheckTests : IDisposable
{
    public void Dispose() => EngineStatics.ResetAll();

    [Fact]
    public void The_first_read_waits_for_an_answer_and_later_reads_never_wait_for_a_refresh()
    {
        EngineStatics.ResetAll();
        var answer = NetworkReachability.Reachable;
        // The gate starts open so that the first check can finish; closing it later holds the
        // refresh in the middle.
        using var gate = new ManualResetEventSlim(true);
        int checks = 0;
        Network.Checker = () =>
        {
            Interlocked.Increment(ref checks);
            // The wait is bounded, so a failed assertion cannot leave a check blocked forever.
            gate.Wait(TimeSpan.FromSeconds(20));
            return answer;
        };
        Network.IntervalMilliseconds = 0;

        // nothing known yet: the read waits for the check it starts
        Assert.Equal(NetworkReachability.Reachable, Network.Reachability);

        // the answer is stale at once (interval 0): the next read starts a refresh that cannot finish yet, and
        // gives the last answer without waiting for it
        gate.Reset();
        // The checker reads this variable after the gate, so the held refresh will return None
        // while reads still give the old Reachable.
        answer = NetworkReachability.None;
        Assert.Equal(NetworkReachability.Reachable, Network.Reachability);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref checks) == 2, TimeSpan.FromSeconds(20)), "the refresh never started");
        Assert.Equal(NetworkReachability.Reachable, Network.Reachability);
        Assert.Equal(2, Volatile.Read(ref checks)); // one refresh at a time

        // once the refresh is done, reads give its answer
        gate.Set();
        // The new answer arrives on another thread at an unknown moment, so the test polls up to a
        // deadline and lets the assertion after the loop decide.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Network.Reachability != NetworkReachability.None && DateTime.UtcNow < until)
            Thread.Sleep(5);
        Assert.Equal(NetworkReachability.None, Network.Reachability);
    }

    [Fact]
    public void A_check_started_at_launch_is_the_answer_of_the_first_read()
    {
        EngineStatics.ResetAll();
        int checks = 0;
        Network.Checker = () =>
        {
            Interlocked.Increment(ref checks);
            return NetworkReachability.None;
        };
        // The second call must join the first check, and the read must use its answer: three
        // calls, one run of the checker.
        Network.CheckSoon();
        Network.CheckSoon();
        Assert.Equal(NetworkReachability.None, Network.Reachability);
        Assert.Equal(1, Volatile.Read(ref checks));
    }

    [Fact]
    public void A_failing_check_is_logged_and_reads_as_not_reachable()
    {
        EngineStatics.ResetAll();
        using var logs = Log.Capture();
        Network.Checker = () => throw new InvalidOperationException("no interfaces for you");
        Assert.Equal(NetworkReachability.None, Network.Reachability);
        Assert.True(logs.Contains("no interfaces for you", LogLevel.Warning));
    }
}
