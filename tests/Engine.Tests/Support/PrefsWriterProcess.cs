/*
 * Starts the writer tool, listens to its two output streams and lets a test wait for it, kill it
 * or let it finish. The streams are read by callbacks on other threads, which record the newest
 * frame number and collect the error lines, while the test thread polls that number. The owner
 * must dispose the object, which also stops a child that is still running.
 */
using System.Diagnostics;

namespace PigGuard.Engine.Tests;

/// <summary>Runs the preference-writing tool (tools/PrefsWriter) as a child process and reads its "done N" lines.</summary>
public sealed class PrefsWriterProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Written by the output callback and read by the test thread, hence the Volatile access. It
    /// stays 0 until the first report.
    /// </summary>
    private int _lastDone;

    public PrefsWriterProcess(string prefsFile, string name, int frames)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "PigGuard.PrefsWriter.dll");
        // An unset or empty variable falls back to "dotnet", found through the search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(prefsFile);
        start.ArgumentList.Add(name);
        start.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
        // Both handlers are attached before reading begins, so that no early line is missed.
        _process.OutputDataReceived += (_, e) =>
        {
            // Data is null at the end of the stream. For "done 42" the span skips the five
            // characters of "done " and parses 42.
            if (e.Data is { } line && line.StartsWith("done ", StringComparison.Ordinal))
                Volatile.Write(ref _lastDone, int.Parse(line.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture));
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (Errors)
                    Errors.Add(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The last frame the child reported finished (its write completed before it said so).</summary>
    public int LastDone => Volatile.Read(ref _lastDone);

    public List<string> Errors { get; } = new();

    /// <summary>
    /// Returns false when the child exits or the time runs out before the frame is reported,
    /// leaving the caller to fail with its own message.
    /// </summary>
    public bool WaitForDone(int atLeast, int timeoutMs = 20_000)
    {
        var watch = Stopwatch.StartNew();
        while (LastDone < atLeast)
        {
            if (_process.HasExited || watch.ElapsedMilliseconds > timeoutMs)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Kill()
    {
        _process.Kill();
        // Without a timeout this also waits for the redirected output to end, so LastDone is final
        // once Kill returns.
        _process.WaitForExit();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(60_000))
            throw new TimeoutException("writer did not finish");
        _process.WaitForExit(); // drain the output
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // A test that fails halfway leaves its child running, and it would go on writing into the
        // test's folder.
        if (!_process.HasExited)
            _process.Kill();
        _process.Dispose();
    }
}
