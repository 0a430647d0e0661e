/*
 * Checks that the replay scene gives the same result in separate processes. RunInOwnProcess starts
 * the assembly that holds ReplayScene as a program, passes it the step count and returns what it
 * prints; the test compares two such runs with each other and with a run inside the test process.
 */
using System.Diagnostics;
using PigGuard.PhysicsReplay;

namespace PigGuard.Engine.Tests.Physics;

public sealed class ReplayTests
{
    private static string RunInOwnProcess(int steps)
    {
        var tool = typeof(ReplayScene).Assembly.Location;
        // An unset or empty variable falls back to the dotnet found on the search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add(steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd().Trim();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the replay process did not finish");
        Assert.True(process.ExitCode == 0, $"replay failed: {errors}");
        return output;
    }

    [Fact]
    public void The_same_scene_stepped_in_two_processes_gives_bit_identical_poses_after_1000_steps()
    {
        var first = RunInOwnProcess(1000);
        var second = RunInOwnProcess(1000);

        // Pins the output to 16 hex digits first, so two runs that print the same wrong text
        // cannot pass as equal.
        Assert.Matches("^[0-9A-F]{16}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, ReplayScene.Run(1000));
        // the hash does follow the poses: a different length of run gives another one
        Assert.NotEqual(first, ReplayScene.Run(999));
    }
}
