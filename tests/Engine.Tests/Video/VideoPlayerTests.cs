/*
 * Runs a real video player against a clip from a local server and checks preparing, playing,
 * pausing, looping and stopping. Decoding takes real time while the world advances only when
 * stepped, so the helpers sleep between steps. StepUntil waits for a state with a time limit, and
 * PlayFor keeps world time and real time roughly level so that frame counts mean something.
 */
using System.Diagnostics;
using PigGuard.Engine.Tests.Net;

namespace PigGuard.Engine.Tests.Video;

/// <summary>The video player decoding the repository's clip through ffmpeg, served over loopback HTTP.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    private VideoPlayer Player(bool loop = true)
    {
        var player = new SceneObject("Video", _t.World).AddComponent<VideoPlayer>();
        player.Url = _server.BaseUrl + "clip.mp4";
        player.IsLooping = loop;
        return player;
    }

    /// <summary>
    /// Tests the condition before the first step and fails with the given text after 15 real
    /// seconds, so a preparation that never finishes cannot hang the run. World time may run ahead
    /// of real time here.
    /// </summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 15, what + " never happened");
            Thread.Sleep(2);
            _t.Step();
        }
    }

    /// <summary>Frames of 1/50 s, each taking about as much real time, as a window would.</summary>
    private void PlayFor(float seconds)
    {
        // Rounded because the float division can land just under a whole number; 0.5 s gives 25
        // steps.
        for (int i = 0; i < (int)MathF.Round(seconds / TestWorld.Frame); i++)
        {
            Thread.Sleep(18);
            _t.Step();
        }
    }

    [Fact]
    public void A_prepared_clip_shows_its_frames_at_the_clip_rate_only_while_playing()
    {
        var player = Player();
        int prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.Prepare();
        StepUntil(() => player.IsPrepared, "the preparation");
        Assert.Equal(1, prepared);
        Assert.Equal(1, player.FramesShown);
        Assert.Equal((320, 180), (player.Texture!.Width, player.Texture.Height));

        // prepared but not playing: the first frame stays
        PlayFor(0.5f);
        Assert.Equal(1, player.FramesShown);

        player.Play();
        PlayFor(1f);
        // Leaves out the frame already shown by the preparation.
        int afterOneSecond = player.FramesShown - 1;
        // The world makes 50 steps in this second, so showing a new picture on each step would
        // break the upper limit.
        Assert.InRange(afterOneSecond, 12, 15);

        player.Pause();
        int paused = player.FramesShown;
        PlayFor(0.4f);
        Assert.Equal(paused, player.FramesShown);

        // past the end of the 3 s clip it starts again
        player.Play();
        PlayFor(3f);
        // About 2 s of the clip are left when it resumes. At no more than 15 frames a second that
        // is roughly 30, so 40 is reached only by starting again.
        Assert.True(player.FramesShown - paused >= 40, $"only {player.FramesShown - paused} frames in 3 s of a looping clip");
        Assert.Null(player.Error);
    }

    [Fact]
    public void Preparing_again_starts_over_and_stopping_drops_the_preparation()
    {
        var player = Player(loop: false);
        player.Prepare();
        StepUntil(() => player.IsPrepared, "the first preparation");
        player.Play();
        PlayFor(0.5f);
        player.Prepare();
        // Checked before any step: preparing again must clear the old state at once, even during
        // playback.
        Assert.False(player.IsPrepared);
        Assert.Equal(0, player.FramesShown);
        StepUntil(() => player.IsPrepared, "the second preparation");
        player.Stop();
        Assert.False(player.IsPrepared);
        // Gives work still under way time to finish, which must not make the stopped player
        // prepared again.
        PlayFor(0.3f);
        Assert.False(player.IsPrepared);
        Assert.Null(player.Error);
    }
}
