using System.Diagnostics;
using System.Text.Json;
using Mervane.Toolwright;
using PigGuard.Engine;

/// <summary>
/// Writes and reads, once, on the thread pool, each JSON record the game sends or reads while it plays: the
/// analytics game and session records, the attribution journal line and the ads answer. The first of each kind in
/// a process otherwise sets up its reader or writer in the frame that needs it (the outcome frame of the first
/// level spent 50 to 70 ms there). Nothing is sent or stored; the options' caches, which the game's frames use
/// afterwards, are safe to fill from another thread.
/// </summary>
public static class JsonWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        var watch = Stopwatch.StartNew();
        try
        {
            Run();
            Log.Debug($"json warm-up: {watch.Elapsed.TotalMilliseconds:F0} ms");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // a warm-up that fails costs a frame its first set-up, nothing more
            Log.Warning($"json warm-up stopped: {e.Message}");
        }
    });

    /// <summary>The warm-up itself, on the calling thread.</summary>
    public static void Run()
    {
        var now = DateTime.UtcNow;
        var game = new AnalyticsManager.GameRecord { level = 1, started = now, finished = now, win = true, score = 1f };
        var session = new AnalyticsManager.Session { started = now, closed = now, push_status = "warm-up" };
        session.games.Add(game);
        session.ads_interstitial.Add(new AnalyticsManager.AdData { revenue = 0.01f });
        session.events["warm-up"] = 1;
        JsonSerializer.Serialize(game, GameJson.Options);
        JsonSerializer.Serialize(session, GameJson.Options);
        MmpManager.WarmUpJournal();
        UtilsAds.JsonToObject<AdJson>("{\"data\":{\"game_key\":\"k\",\"game_id\":1,\"link\":\"https://example.invalid/\"}}");
    }
}
