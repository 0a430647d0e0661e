/*
 * Calls the sound manager directly and through the panel's switches, then judges the result by
 * what RecordingAudioBackend wrote down. The local Launch also runs the first frame, so music is
 * already playing when it returns; tests that must act before that frame call
 * SettingsFixture.Launch themselves. The state checks rely on a distinction in the recorder: null
 * means no open stream for that file, while "stopped" means a stream that is still open but
 * silent.
 */
using GameTests.Support;
using PigGuard.Engine;

namespace GameTests.Settings;

/// <summary>What the engine's audio layer is asked to play as the player flips the switches.</summary>
public class SoundToggleTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly System.Globalization.CultureInfo _uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

    public SoundToggleTests() => System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo("en-GB");

    public void Dispose()
    {
        System.Globalization.CultureInfo.CurrentUICulture = _uiCulture;
        _w.Dispose();
    }

    private SettingsFixture Launch()
    {
        SettingsFixture.WriteContent(_w, SettingsFixture.BothLanguages);
        var f = SettingsFixture.Launch(_w);
        _w.Step(); // first frame: the music starts
        return f;
    }

    [Fact]
    public void Effects_play_by_clip_name_and_go_silent_at_once_when_switched_off()
    {
        var f = Launch();
        f.Sound.PlayEffect("Hit");
        f.Sound.PlayEffect("Pop");
        Assert.Equal(["Hit", "Pop"], f.Audio.EffectsPlayed);

        f.Open();
        f.Panel.bSoundEffect!.Click();
        f.Sound.PlayEffect("Hit");
        // Still two entries: the recorder notes an effect only when it is asked to play it, so the
        // muted "Hit" never reached the audio layer.
        Assert.Equal(2, f.Audio.EffectsPlayed.Count);

        f.Panel.bSoundEffect.Click();
        f.Sound.PlayEffect("Hit");
        Assert.Equal(["Hit", "Pop", "Hit"], f.Audio.EffectsPlayed);
    }

    [Fact]
    public void An_unknown_effect_plays_nothing_and_is_logged_once()
    {
        var f = Launch();
        f.Sound.PlayEffect("Nope");
        f.Sound.PlayEffect("Nope");
        Assert.Empty(f.Audio.EffectsPlayed);
        Assert.Single(_w.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void The_music_starts_on_the_first_frame_and_the_music_toggle_really_stops_and_restarts_it()
    {
        var f = Launch();
        Assert.Equal("playing", f.Audio.MusicState("Theme"));
        f.Open();
        f.Panel.bSoundMusic!.Click();
        Assert.Equal("stopped", f.Audio.MusicState("Theme"));
        Assert.False(f.Sound.Music.IsPlaying);
        f.Panel.bSoundMusic.Click();
        Assert.Equal("playing", f.Audio.MusicState("Theme"));
        // The last request is a play, not a resume, so switching music back on starts the track
        // anew.
        Assert.Equal("play Theme", f.Audio.StreamCalls[^1]);
    }

    [Fact]
    public void With_music_switched_off_a_launch_plays_no_music()
    {
        var f = Launch();
        f.Data.ToggleSoundMusic();
        _w.Relaunch();
        // Passing on the first launch's recorder makes the null below say two things: the earlier
        // stream was closed by the relaunch, and this launch opened none.
        SettingsFixture.Launch(_w, audio: f.Audio);
        _w.Steps(3);
        Assert.Null(f.Audio.MusicState("Theme"));
        Assert.False(f.Audio.IsAnyMusicPlaying);
    }

    [Fact]
    public void An_ad_pauses_and_resumes_the_music_where_it_was_and_a_switch_turned_off_meanwhile_wins()
    {
        var f = Launch();
        f.Sound.PauseMusic();
        Assert.Equal("paused", f.Audio.MusicState("Theme"));
        f.Sound.CheckStartStopMusic(); // music is on, but paused music stays paused
        Assert.Equal("paused", f.Audio.MusicState("Theme"));
        f.Sound.UnPauseMusic();
        Assert.Equal("playing", f.Audio.MusicState("Theme"));
        Assert.Equal(["pause Theme", "resume Theme"], f.Audio.StreamCalls[^2..]); // resumed, not started again

        // The flag goes off while the music is paused, so the unpause that follows has to end in
        // "stopped" and not bring the music back.
        f.Sound.PauseMusic();
        f.Data.ToggleSoundMusic();
        f.Sound.UnPauseMusic();
        Assert.Equal("stopped", f.Audio.MusicState("Theme"));
    }

    [Fact]
    public void A_named_music_is_played_and_a_missing_name_falls_back_to_the_first_with_a_warning()
    {
        SettingsFixture.WriteContent(_w, SettingsFixture.BothLanguages);
        // A second track that sorts before "Theme". Without it, playing "Theme" wouldn't show
        // whether the name was used or the first track was taken.
        SettingsFixture.WriteWav(_w, "Sounds/Musics/Calm.wav");
        var f = SettingsFixture.Launch(_w);
        // The name must be set before the step, because the first frame is when the music is
        // chosen and started.
        f.Sound.musicName = "Theme";
        _w.Step();
        Assert.Equal("playing", f.Audio.MusicState("Theme"));
        Assert.Null(f.Audio.MusicState("Calm"));

        _w.Relaunch();
        var g = SettingsFixture.Launch(_w);
        g.Sound.musicName = "Missing";
        _w.Step();
        Assert.Equal("playing", g.Audio.MusicState("Calm")); // "Calm" sorts first
        Assert.True(_w.Logs.Contains("no music named 'Missing'", LogLevel.Warning));
    }
}
