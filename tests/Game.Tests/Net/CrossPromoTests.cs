/*
 * Tests the cross-promotion box against a real local server, from asking for a promotion record to
 * preparing its clip and reporting displays and clicks. NetScene wires the game side together, and
 * the tests read the server's ad_events table to see what arrived. Game time moves only with the
 * world's steps, while requests and clip decoding take real time, so StepUntil keeps stepping
 * until a result is there.
 */
using System.Diagnostics;
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;
using PigGuard.Server.Testing;

namespace GameTests.Net;

public sealed class CrossPromoTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly RunningServer _server = new();

    /// <summary>
    /// The world goes first, so that nothing in it is left talking to a stopped server.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Requests the server turned down count too, which the retry test relies on.
    /// </summary>
    private int AdRequests() => _server.Query("SELECT id FROM ad_events WHERE action = 'request'").Count;

    [Fact]
    public void The_box_gets_a_record_prepares_its_clip_and_appears_on_the_first_prepared_frame_after_show()
    {
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase));
        Assert.False(scene.Box.IsOnScreen);
        scene.Box.Show();
        _w.StepUntil(() => scene.Box.ad is not null, what: "the promotion record");
        Assert.Equal("Pig Tower", scene.Name.Text);
        Assert.Equal("pig-tower", scene.Box.ad!.game_key);
        Assert.StartsWith(_server.BaseUrl + "/v6/ads/video/", scene.Video.Url);
        Assert.False(scene.Box.IsOnScreen);

        var watch = Stopwatch.StartNew();
        while (!scene.Video.IsPrepared)
        {
            // never on screen before the clip is prepared
            Assert.False(scene.Box.IsOnScreen);
            // The limit is real time, as decoding does not follow the game clock. The short sleep
            // below gives it room to work between frames.
            Assert.True(watch.Elapsed.TotalSeconds < 15, "the clip was never prepared: " + scene.Video.Error);
            Thread.Sleep(2);
            _w.Step();
        }
        // No step lies between the loop's end and this check, so the box must appear in the very
        // frame that finds the clip prepared.
        Assert.True(scene.Box.IsOnScreen);
        Assert.True(scene.Video.IsPlaying);
        Assert.Equal(320, scene.Video.Texture!.Width);
        Assert.Same(scene.Video.Texture, scene.View.Texture);
        _w.StepUntil(() => _server.Query("SELECT id FROM ad_events WHERE action = 'display'").Count == 1, what: "the display report");
        var display = _server.Query("SELECT * FROM ad_events WHERE action = 'display'")[0];
        Assert.Equal("pig-tower", display["ads_game_key"]);
        Assert.Equal(2L, display["ads_game_id"]);
        Assert.Equal(1L, display["ads_video_id"]);
        Assert.Equal((long)scene.Box.ad.device_id, display["ads_device_id"]);

        scene.Box.Hide();
        Assert.False(scene.Box.IsOnScreen);
        // hiding asks for the next promotion
        _w.StepUntil(() => AdRequests() == 2, what: "the next request");
    }

    [Fact]
    public void A_tap_reports_the_click_and_then_opens_the_link_through_the_browser_opener()
    {
        var opened = new List<string>();
        // Stands in for starting a browser: it notes the link, and returning true reports success.
        Browser.Launcher = start =>
        {
            opened.Add(start.ArgumentList[0]);
            return true;
        };
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase));
        _w.StepUntil(() => scene.Box.ad is not null);
        scene.Button.Click();
        // Checked with no frame stepped since the click, whereas the report needs steps until the
        // server has stored it.
        Assert.Equal(["https://pigguard.example/pig-tower"], opened);
        _w.StepUntil(() => _server.Query("SELECT id FROM ad_events WHERE action = 'click' AND ads_game_key = 'pig-tower'").Count == 1,
            what: "the click report");
    }

    [Fact]
    public void A_failed_request_is_asked_again_after_five_seconds_of_game_time()
    {
        // With no active promotion the server answers 404, which makes the first request fail.
        _server.Execute("UPDATE promotions SET active = 0");
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase));
        _w.StepUntil(() => AdRequests() == 1);
        // the 404 answer comes back as null: wait for it to be handed over, then count the game time
        _w.StepUntil(() => scene.Requests.PendingCount == 0);
        _w.Advance(4.8f);
        // Real time for a retry sent too early to reach the server, where it would raise the count
        // to 2.
        Thread.Sleep(200);
        _w.Step();
        Assert.Equal(1, AdRequests());
        _server.Execute("UPDATE promotions SET active = 1");
        // Brings the wait to about 5.2 s of game time, just past the five seconds.
        _w.Advance(0.4f);
        _w.StepUntil(() => scene.Box.ad is not null, what: "the record of the retry");
        Assert.Equal(2, AdRequests());
    }

    [Fact]
    public void A_game_without_a_publisher_id_never_asks_and_reports_carry_no_record_parameters()
    {
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase, gameKey: ""));
        _w.Steps(20);
        Assert.Equal(0, scene.Requests.PendingCount);
        Assert.DoesNotContain("&ads_", scene.Utils.GetUrl("display"));
        Assert.EndsWith("&device_advertising_id=", scene.Utils.GetUrl("display"));

        // A record set by hand is enough to add its parameters, and the space in the key must come
        // out as %20.
        scene.Box.ad = new AdJson { game_key = "a b", game_id = 7, device_id = 8, video_id = 9 };
        Assert.EndsWith("&device_advertising_id=&ads_game_key=a%20b&ads_game_id=7&ads_device_id=8&ads_video_id=9", scene.Utils.GetUrl("display"));
    }

    /// <summary>
    /// The rows cover a refused scheme, a clip the server does not have and an address that answers
    /// with something other than video. The port is filled in at run time, because attribute
    /// arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/clip.mp4", "not http or https")]
    [InlineData("http://127.0.0.1:{port}/v6/ads/video/missing.mp4", "no frame decoded")]
    [InlineData("http://127.0.0.1:{port}/health", "no frame decoded")]
    public void A_clip_that_cannot_be_prepared_is_logged_and_the_box_stays_off_screen(string url, string reason)
    {
        // Without a game key the box asks for no record, so the address set below is the only clip
        // in play.
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase, gameKey: ""));
        _w.Step();
        scene.Box.Show();
        scene.Video.Url = url.Replace("{port}", _server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        scene.Video.Prepare();
        _w.StepUntil(() => scene.Video.Error is not null, what: "the preparation failure");
        Assert.Contains(reason, scene.Video.Error);
        Assert.True(_w.Logs.Contains("video: cannot prepare", LogLevel.Warning));
        // Show is still in force, so these frames would reveal a box that came up despite the
        // failure.
        _w.Steps(5);
        Assert.False(scene.Box.IsOnScreen);
        Assert.False(scene.Video.IsPrepared);
    }

    [Fact]
    public void Without_the_decoder_program_a_clip_cannot_be_prepared_and_nothing_crashes()
    {
        // Names a program that does not exist, before the scene can prepare a clip. The failed
        // start must surface as Video.Error and not as an exception out of a step.
        VideoPlayer.FfmpegPath = Path.Combine(_w.Folder, "no-such-ffmpeg");
        var scene = NetScene.Build(_w, NetScene.Config(_server.GameBase));
        scene.Box.Show();
        _w.StepUntil(() => scene.Video.Error is not null, what: "the preparation failure");
        Assert.Contains("cannot be started", scene.Video.Error);
        Assert.False(scene.Box.IsOnScreen);
    }
}
