/*
 * Tests the request manager against a real server running in the test process, from the address it
 * builds to the row the server stores. Extra routes on that server give the answers needed for the
 * failure cases. Most tests build a scene through Scene, send a request with a callback and step
 * frames until the callback has run, since answers are handed over during frames. Others check the
 * parsing of answers, the advertising id and the posting of analytics. The world and the server
 * are created per test and disposed after it.
 */
using System.Text;
using GameTests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Mervane.Toolwright;
using PigGuard.Engine;
using PigGuard.Server.Testing;

namespace GameTests.Net;

public sealed class RequestManagerTests : IDisposable
{
    /// <summary>
    /// 10 * 1024 * 1024 is 10,485,760 characters of one byte each, ten times the 1,048,576 bytes
    /// that NetScene.Config allows for an answer.
    /// </summary>
    private static readonly string Huge = new('x', 10 * 1024 * 1024);

    private readonly GameTestWorld _w = new();
    private readonly RunningServer _server = new(app =>
    {
        // answers the real routes never give, for the failure cases
        app.MapGet("/v6/test/garbage", () => Results.Text("{\"data\": {\"game_key\": 4", "application/json"));
        // The infinite delay ends only by cancellation, which throws, so the text after it is not
        // sent and the client has to give up by its own time limit.
        app.MapGet("/v6/test/never", async (CancellationToken stop) =>
        {
            await Task.Delay(Timeout.Infinite, stop);
            return Results.Text("late");
        });
        app.MapGet("/v6/test/huge", () => Results.Text(Huge));
        app.MapGet("/v6/test/ok", () => Results.Text("{\"data\": \"fine\"}", "application/json"));
    });

    public void Dispose()
    {
        _w.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Runs one frame after building, so the start steps are over when the test begins. The default
    /// config has an empty game key and points at the local server.
    /// </summary>
    private NetScene Scene(MVConfig? config = null)
    {
        var scene = NetScene.Build(_w, config ?? NetScene.Config(_server.GameBase, gameKey: ""));
        _w.Step();
        return scene;
    }

    /// <summary>
    /// Pins the full address, parameter order included. Each parameter brings its own "&amp;", the
    /// first one too, which is why the query opens with "?&amp;".
    /// </summary>
    [Fact]
    public void The_worked_example_address_is_unchanged_and_an_empty_advertising_id_stays_in_the_query()
    {
        var config = NetScene.Config(_server.GameBase);
        config.DEV_MODE = false;
        var scene = Scene(config);
        // The values are set after the scene is built, which works because GetUrl reads them at
        // the time of the call.
        AppInfo.Version = "1.2";
        scene.AbTesting.sample = "S";
        scene.Root.mvConfig!.gameMvId = "G";
        string device = AppInfo.DeviceIdentifier;
        Assert.Equal(
            $"https://games.example.org/v6/ads/request?&game_key=G&game_version=1.2&game_ab_testing=S&device_platform=2&device_key={device}&device_advertising_id=&ads_game_key=k",
            scene.Requests.GetUrl("ads/request", "&ads_game_key=k"));

        RequestManager.DEV_MODE = true;
        Assert.Equal(_server.GameBase + "6/ads/click", scene.Requests.GetUrlEmpty("ads/click"));
        Assert.Equal("https://games.example.org/v6/ads/click", RequestManager.GetUrlEmptyStatic("ads/click", prod: true));
    }

    /// <summary>
    /// Values are percent-encoded as UTF-8, so "é" becomes its two bytes C3 A9. A raw "&amp;" would
    /// start a new parameter and a raw "#" would cut off the rest of the query.
    /// </summary>
    [Theory]
    [InlineData("a&b", "a%26b")]
    [InlineData("x=y", "x%3Dy")]
    [InlineData("#frag", "%23frag")]
    [InlineData("why?", "why%3F")]
    [InlineData("two words", "two%20words")]
    [InlineData("é", "%C3%A9")]
    public void Every_identification_value_is_escaped(string sample, string escaped)
    {
        var scene = Scene();
        scene.AbTesting.sample = sample;
        string url = scene.Requests.GetUrl("ads/request", "");
        // Including the next parameter in the expected text proves that the value ends where it
        // should.
        Assert.Contains("&game_ab_testing=" + escaped + "&device_platform=2", url);
        Assert.Equal("&ads_game_key=" + escaped, RequestManager.QueryParam("ads_game_key", sample));
    }

    [Fact]
    public void A_value_with_every_special_character_arrives_intact_at_the_real_server()
    {
        const string sample = "a&b=c#d?e f é";
        var scene = Scene(NetScene.Config(_server.GameBase));
        scene.AbTesting.sample = sample;
        string? answer = null;
        // A null answer is turned into the text "<null>", so a failed request ends the wait at
        // once and shows up in the check on the answer, not as a timeout.
        scene.Requests.SendGet(scene.Utils.GetUrl("click"), text => answer = text ?? "<null>");
        _w.StepUntil(() => answer is not null, what: "the click answer");
        Assert.Contains("recorded", answer);
        // Reading the stored row shows what the server decoded; Single also proves that one click
        // wrote one row.
        var row = Assert.Single(_server.Query("SELECT * FROM ad_events WHERE action = 'click'"));
        Assert.Equal(sample, row["game_ab_testing"]);
        Assert.Equal(AppInfo.DeviceIdentifier, row["device_key"]);
        Assert.Equal("", row["device_advertising_id"]);
    }

    /// <summary>
    /// Each path fails in its own way: by status code, by content, by time or by size. The garbage
    /// route answers with status 200, so there the null has to come from JsonToObject.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "error status (unknown game)", "ads/request" },
        { "garbage JSON", "test/garbage" },
        { "an answer that never comes", "test/never" },
        { "a 10 MB answer", "test/huge" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_promotion_request_reaches_the_caller_as_null_and_frames_go_on(string name, string path)
    {
        _ = name;
        // an unknown game key is refused by the real server with 403
        var scene = Scene(NetScene.Config(_server.GameBase, gameKey: "not-registered"));
        bool called = false;
        // Starts as a real object, so the null check at the end can pass only if the callback has
        // replaced it.
        AdJson? ad = new();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        scene.Requests.SendGet(scene.Requests.GetUrl(path, ""), text =>
        {
            called = true;
            ad = text is null ? null : UtilsAds.JsonToObject<AdJson>(text);
        });
        long longestFrameMs = 0;
        // The condition steps a frame itself in order to time it, in addition to the frame
        // StepUntil runs in each round.
        _w.StepUntil(() =>
        {
            var frame = System.Diagnostics.Stopwatch.StartNew();
            _w.Step();
            longestFrameMs = Math.Max(longestFrameMs, frame.ElapsedMilliseconds);
            return called;
        }, what: "the callback");
        Assert.Null(ad);
        // The configured limit is 1.5 seconds, so 5 leaves room for a slow machine and still lies
        // below the 10 seconds after which StepUntil gives up.
        Assert.True(watch.Elapsed.TotalSeconds < 5, "the time limit did not end the request");
        Assert.True(longestFrameMs < 500, $"a frame waited {longestFrameMs} ms on the network");
    }

    [Fact]
    public void Failures_log_the_address_and_the_error_only_with_request_logs_selected()
    {
        var scene = Scene(NetScene.Config(_server.GameBase, gameKey: "not-registered"));
        string url = scene.Requests.GetUrl("ads/request", "");
        bool done = false;
        scene.Requests.SendGet(url, _ => done = true);
        // Checked before any frame has run: the GET line is written when the request is sent, the
        // error line only once the answer is in.
        Assert.True(_w.Logs.Contains("[Toolwright - Request][GET] " + url, LogLevel.Info));
        _w.StepUntil(() => done);
        Assert.True(_w.Logs.Contains("[Toolwright - Request][WebRequest][ERROR] " + url + " HTTP/1.1 403 Forbidden"));

        // Requests combined with Resources is expected to log no POST line, so "selected" here
        // means that the value is Requests alone. The line would be written on sending, so no
        // frame is needed before the check.
        scene.Root.mvConfig!.activeLogs = MVLogCategories.Requests | MVLogCategories.Resources;
        scene.Requests.SendPost(_server.GameBase + "6/test/ok", "{}", null);
        Assert.False(_w.Logs.Contains("[Toolwright - Request][POST]"));
    }

    [Fact]
    public void Two_requests_finishing_in_one_frame_are_handed_over_in_two_frames_and_one_without_callback_is_dropped()
    {
        var scene = Scene();
        var seen = new List<(string text, long frame)>();
        string ok = _server.GameBase + "6/test/ok";
        scene.Requests.SendGet(ok, null);
        scene.Requests.SendGet(ok, t => seen.Add(("first " + t, _w.Clock.FrameCount)));
        scene.Requests.SendGet(ok, t => seen.Add(("second " + t, _w.Clock.FrameCount)));
        // Three requests were sent but two are pending, because the one without a callback is not
        // counted.
        Assert.Equal(2, scene.Requests.PendingCount);
        // let all three answers in before the next frame publishes them
        Thread.Sleep(600);
        _w.StepUntil(() => seen.Count == 2);
        Assert.Equal("first {\"data\": \"fine\"}", seen[0].text);
        Assert.Equal("second {\"data\": \"fine\"}", seen[1].text);
        // One callback runs per frame, in the order of sending here, so the second text comes
        // exactly one frame after the first even though both answers were ready.
        Assert.Equal(seen[0].frame + 1, seen[1].frame);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("kept-from-before")]
    public void The_desktop_answers_no_advertising_identifier_so_nothing_is_stored_or_replaced(string? before)
    {
        // Calls Build directly because Scene would already run a frame, and the earlier id has to
        // be stored before the start step asks for a new one.
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase, gameKey: ""));
        if (before is not null)
            scene.Root.dataManager!.SetAdvertisingId(before);
        // the start step asks; the answer comes in the frame after
        _w.Steps(3);
        Assert.Equal(before ?? "", scene.Requests.GetAdvertisingId());
        // GetAdvertisingId gives an empty text for a missing key, so only HasKey shows that
        // nothing was written.
        Assert.Equal(before is not null, Prefs.HasKey("ADVERTISING_ID1"));
        Assert.EndsWith("&device_advertising_id=" + (before ?? ""), scene.Requests.GetUrl("x", ""));
    }

    [Fact]
    public void A_garbage_envelope_is_logged_and_read_as_no_record()
    {
        Assert.Null(UtilsAds.JsonToObject<AdJson>("{\"data\": {\"game_key\": 4"));
        Assert.True(_w.Logs.Contains("answer is not a AdJson envelope", LogLevel.Warning));
        // The text "null" is valid JSON but holds no envelope, and it too must give null instead
        // of throwing.
        Assert.Null(UtilsAds.JsonToObject<AdJson>("null"));
        var ad = UtilsAds.JsonToObject<AdJson>("""{"data": {"game_key": "k", "game_id": 3, "video_id": 4, "device_id": 5, "link": "https://l", "video": "https://v", "name": "N"}}""");
        Assert.Equal(("k", 3, 4, 5, "https://l", "https://v", "N"), (ad!.game_key, ad.game_id, ad.video_id, ad.device_id, ad.link, ad.video, ad.name));
    }

    [Fact]
    public void Closed_game_records_and_sessions_are_posted_and_visible_in_the_servers_database()
    {
        var scene = Scene(NetScene.Config(_server.GameBase));
        var analytics = _w.World.GetRootObjects().First().GetComponentInChildren<AnalyticsManager>()!;
        scene.Root.OnGameStarted(3);
        scene.Root.OnGameFinished(true, 12.5f);
        // The session is closed after the game has finished, so the game is posted as a record of
        // its own and again inside the session's list: two rows.
        analytics.CloseSession();
        _w.StepUntil(() => _server.Query("SELECT kind FROM analytics").Count == 2, what: "both analytics rows");
        var rows = _server.Query("SELECT kind, body, game_key FROM analytics ORDER BY created_ms, kind");
        // Rows are picked by kind, so it does not matter which post reached the database first.
        var game = rows.Single(r => (string)r["kind"]! == "game");
        Assert.Contains("\"level\":3", (string)game["body"]!);
        Assert.Contains("\"win\":true", (string)game["body"]!);
        var session = rows.Single(r => (string)r["kind"]! == "session");
        Assert.Contains("\"games\":[{\"level\":3", (string)session["body"]!);
        Assert.Equal("pig-guard", session["game_key"]);

        // a player who refused analytics sends nothing more
        scene.Root.dataManager!.SetGdprAnalytics(false);
        analytics.CloseSession();
        // Frames, a real pause and more frames give an unwanted post time to arrive; counting at
        // once would pass even if one were on its way.
        _w.Steps(30);
        Thread.Sleep(300);
        _w.Steps(5);
        Assert.Equal(2, _server.Query("SELECT kind FROM analytics").Count);
    }
}
