/*
 * Starts the built server DLL as a child process twice over the same database file and checks that
 * a device keeps its number. A run picks a free port, launches the process, polls its health
 * address until it answers, requests a promotion and kills the process. The temporary folder
 * outlives both runs, so the database file is what carries the device number from the first to the
 * second.
 */
using System.Diagnostics;
using System.Net.Http;
using PigGuard.Server.Testing;

namespace PigGuard.Server.Tests;

/// <summary>The server as `dotnet run --project server` starts it: its own process, its settings file, its database.</summary>
public sealed class ServerProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pigguard-server-process-").FullName;

    public void Dispose()
    {
        // A file still held by a process that is going away must not turn a passed test into a
        // failure, so the folder is then left behind.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Expects the server's DLL beside the test assembly in the build output.
    /// </summary>
    private static string ServerDll() => Path.Combine(AppContext.BaseDirectory, "PigGuard.Server.dll");

    private Process Start(int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The command line replaces the address and the database path; other settings come from
        // the server's own configuration.
        foreach (string a in new[] { ServerDll(), "--urls", $"http://127.0.0.1:{port}",
                     "--Database:ConnectionString", $"Data Source={Path.Combine(_folder, "games.db")}" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The output is read and dropped. Without a reader a full pipe would block the server in
        // the middle of a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<string> WaitForHealth(HttpClient http, int port)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return await http.GetStringAsync($"http://127.0.0.1:{port}/health");
            }
            catch (HttpRequestException) when (watch.Elapsed.TotalSeconds < 30)
            {
                await Task.Delay(100);
            }
        }
    }

    [Fact]
    public async Task The_server_process_serves_from_its_settings_and_keeps_its_data_across_a_restart()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        const string id = "game_key=pig-guard&game_version=1&game_ab_testing=&device_platform=2&device_key=restart&device_advertising_id=";
        int firstDevice = 0;
        for (int run = 0; run < 2; run++)
        {
            // A new port per run, so the second start does not depend on the first one's port
            // being released.
            int port = RunningServer.FreePort();
            using var server = Start(port);
            try
            {
                Assert.Equal("ok", await WaitForHealth(http, port));
                string answer = await http.GetStringAsync($"http://127.0.0.1:{port}/v6/ads/request?&{id}");
                using var doc = System.Text.Json.JsonDocument.Parse(answer);
                int device = doc.RootElement.GetProperty("data").GetProperty("device_id").GetInt32();
                if (run == 0)
                    firstDevice = device;
                else
                    Assert.Equal(firstDevice, device);
            }
            finally
            {
                // Runs even when an assertion failed, so no server is left over. The wait lets the
                // first process end before the next opens the same database.
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
    }
}
