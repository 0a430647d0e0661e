/*
 * Launches the built game through "dotnet" for the window tests, with control over the display it
 * sees, and hands back exit code and both outputs. Run covers the usual case of start, wait and
 * dispose; a test that must act while the game is running calls Start, then Wait, and disposes the
 * result itself. Both outputs are read from the moment of the start, and Wait collects them once
 * the process has ended.
 */
using System.Diagnostics;

namespace PigGuard.Window.Tests;

/// <summary>Runs the real game binary (the Release build of app/) and collects its output.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private AppProcess(Process process)
    {
        _process = process;
        // Reading both pipes at once keeps the game from blocking on a full one while the other is
        // being read.
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder to the nearest parent holding PigGuard.slnx, so
            // the tests do not depend on the current directory.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string AppDll => Path.Combine(RepoRoot, "app", "bin", "Release", "net10.0", "PigGuard.dll");

    public static AppProcess Start(IEnumerable<string> args, bool withDisplay = true, string? display = null)
    {
        Assert.True(File.Exists(AppDll), $"build the app in Release first: {AppDll} is missing");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // A given display wins over withDisplay. The Wayland variable is removed too, so the game
        // cannot open its window there instead. With neither argument the test's own environment
        // is inherited.
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>Runs to the end (killing it after <paramref name="timeoutSeconds"/>) and returns exit code and output.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 60, string? display = null)
    {
        using var p = Start(args, withDisplay, display);
        return p.Wait(timeoutSeconds);
    }

    public (int Code, string Out, string Err) Wait(int timeoutSeconds = 60)
    {
        // WaitForExit takes milliseconds, so the default of 60 becomes 60,000.
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            // Killing the process tree first closes the pipes, so reading the error output here
            // can finish. Assert.Fail throws, so the return below is reached only after a normal
            // end.
            Assert.Fail($"the game did not finish within {timeoutSeconds} s\n{_stderr.Result}");
        }
        return (_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public static string NeedsDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // Fails the test instead of skipping it, so a run without a display cannot pass unnoticed.
        Assert.False(string.IsNullOrEmpty(display), "window tests need a display: run them under xvfb-run (./test.sh does)");
        return display!;
    }

    public void Dispose()
    {
        // Still running here means that the test left before Wait finished, for example on a
        // failed assertion.
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
