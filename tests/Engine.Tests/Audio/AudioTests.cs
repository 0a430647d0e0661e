/*
 * Tests clip loading, one-shot effects and streamed music. Most tests install a silent backend
 * that counts what it is asked to play, so they need no sound device; the last one opens the real
 * device and accepts a machine without one. Sound files are written to a temporary folder by a
 * helper, and music only changes as the test world steps. Bad files are expected to give null and
 * a warning, not an exception.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class AudioTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly SoundFiles _files = new();

    public void Dispose()
    {
        _t.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Call this before loading or playing, so the work goes to the silent backend. The returned
    /// object holds the counters that tests read.
    /// </summary>
    private static NullAudioBackend Silent()
    {
        var backend = new NullAudioBackend();
        Audio.Use(backend);
        return backend;
    }

    /// <summary>
    /// An empty file, text without a header, a RIFF header with no chunks after it, a first page
    /// mark that reads OggX where Ogg files have OggS, and a format that is not accepted.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty.wav", [] },
        { "text.wav", "this is not a sound"u8.ToArray() },
        { "no-data.wav", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8] },
        { "text.ogg", "OggX and more"u8.ToArray() },
        { "beep.mp3", [1, 2, 3, 4] },
    };

    [Fact]
    public void clips_load_from_wav_and_ogg_files_with_their_format()
    {
        Silent();
        var wav = AudioClip.Load(_files.Wav("Hit.wav", 0.5f, 22050, 2));
        var ogg = AudioClip.Load(SoundFiles.Ogg);

        Assert.NotNull(wav);
        // The clip is named after its file, without folder or extension.
        Assert.Equal(("Hit", 22050, 2), (wav.Name, wav.SampleRate, wav.Channels));
        Assert.Equal(0.5f, wav.Length, 3);
        Assert.NotNull(ogg);
        Assert.Equal("beep", ogg.Name);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void a_damaged_or_foreign_file_loads_as_null_with_a_warning(string name, byte[] bytes)
    {
        Silent();
        Assert.Null(AudioClip.Load(_files.Write(name, bytes)));
        Assert.True(_t.Logs.Contains(name, LogLevel.Warning));
    }

    [Fact]
    public void sounds_load_from_the_resource_folder_by_name_and_a_damaged_one_is_reported_with_its_file()
    {
        Silent();
        // The folders must exist before the helper and the copy write into them.
        Directory.CreateDirectory(Path.Combine(_files.Folder, "Sounds", "Effects"));
        _files.Wav(Path.Combine("Sounds", "Effects", "Hit.wav"), 0.1f);
        File.Copy(SoundFiles.Ogg, Path.Combine(_files.Folder, "Sounds", "Effects", "Win.ogg"));
        _files.Write(Path.Combine("Sounds", "Effects", "Broken.wav"), [1, 2, 3]);
        Resources.Root = _files.Folder;

        Assert.Equal("Hit", Resources.Load<AudioClip>("Sounds/Effects/Hit")?.Name);
        var all = Resources.LoadAll<AudioClip>("Sounds/Effects");
        // Keys are sorted because their order in the result is not part of the check. The damaged
        // file is left out altogether, not listed with a null clip.
        Assert.Equal(["Hit", "Win"], all.Keys.Order());
        Assert.True(_t.Logs.Contains("Broken.wav"));
    }

    [Fact]
    public void a_missing_file_loads_as_null_with_a_warning()
    {
        Silent();
        Assert.Null(AudioClip.Load(Path.Combine(_files.Folder, "gone.wav")));
        Assert.True(_t.Logs.Contains("gone.wav", LogLevel.Warning));
    }

    [Fact]
    public void one_shots_play_unless_muted_silenced_or_missing()
    {
        var backend = Silent();
        var clip = AudioClip.Load(_files.Wav("pop.wav", 0.1f));
        // Only these first two calls may count. The rest are refused for one reason each: no clip,
        // zero volume, muted effects and an unloaded clip. Muting is lifted before the unload, so
        // the last refusal is due to the clip alone.
        AudioPlayer.PlayOneShot(clip, 0.8f);
        AudioPlayer.PlayOneShot(clip, 0.8f);
        AudioPlayer.PlayOneShot(null);
        AudioPlayer.PlayOneShot(clip, 0f);
        AudioPlayer.EffectsMuted = true;
        AudioPlayer.PlayOneShot(clip);
        AudioPlayer.EffectsMuted = false;
        clip!.Unload();
        AudioPlayer.PlayOneShot(clip);
        Assert.Equal(2, backend.OneShotsPlayed);
    }

    [Fact]
    public void music_plays_pauses_resumes_and_stops_as_asked()
    {
        var backend = Silent();
        var music = _t.Create("Music").AddComponent<MusicSource>();
        music.Clip = AudioClip.Load(_files.Wav("theme.wav", 0.2f));
        var seen = new List<MusicState>();
        // Acts, steps one frame and then notes the state, so seen shows what holds after the
        // update and not just after the call.
        void Do(Action action)
        {
            action();
            _t.Step();
            seen.Add(music.State);
        }

        Do(music.Resume); // nothing to resume
        Do(music.Play);
        Do(music.Pause);
        Do(music.Pause);
        Do(music.Resume);
        // A volume above the range is cut to 1, as checked below, and playback goes on
        // undisturbed.
        Do(() => music.Volume = 3f);
        Do(music.Stop);
        Do(music.Pause); // nothing to pause

        Assert.Equal(
            [MusicState.Stopped, MusicState.Playing, MusicState.Paused, MusicState.Paused, MusicState.Playing,
             MusicState.Playing, MusicState.Stopped, MusicState.Stopped], seen);
        Assert.Equal(1f, music.Volume);
        // One stream for the whole sequence: resuming continues the paused one and does not start
        // another.
        Assert.Equal(1, backend.StreamsPlayed);
    }

    [Fact]
    public void music_without_a_clip_stays_stopped_and_one_set_to_play_on_start_plays()
    {
        Silent();
        var empty = _t.Create("empty").AddComponent<MusicSource>();
        empty.Play();
        Assert.Equal(MusicState.Stopped, empty.State);
        Assert.True(_t.Logs.Contains("no clip", LogLevel.Warning));

        var obj = _t.Create("auto");
        var auto = obj.AddComponent<MusicSource>();
        auto.Clip = AudioClip.Load(_files.Wav("menu.wav", 0.2f));
        // Set after the component was added but before the first step, which is early enough,
        // since playing begins in that step.
        auto.PlayOnStart = true;
        _t.Step();
        Assert.True(auto.IsPlaying);
        // Destroying the owner must also silence its music, otherwise a stream would go on without
        // anything to stop it.
        EngineObject.Destroy(obj);
        _t.Step();
        Assert.Equal(MusicState.Stopped, auto.State);
    }

    [Fact]
    public void with_raylib_and_no_sound_device_the_game_runs_silent_without_errors()
    {
        // Either answer is valid. With no device a warning is required, and the rest of the test
        // must pass all the same.
        bool heard = Audio.OpenDevice();
        if (!heard)
            Assert.True(_t.Logs.Contains("runs silent", LogLevel.Warning));
        Assert.Equal(heard, Audio.Backend.HasDevice);

        var wav = AudioClip.Load(_files.Wav("Hit.wav", 0.3f));
        var ogg = AudioClip.Load(SoundFiles.Ogg);
        Assert.NotNull(wav);
        Assert.NotNull(ogg);
        // Lengths hold to two decimals with the real decoder, with or without a device.
        Assert.Equal(0.3f, wav.Length, 2);
        Assert.Equal(0.3f, ogg.Length, 2);
        // The right opening letters alone must not be enough: with no pages behind them the file
        // is refused.
        Assert.Null(AudioClip.Load(_files.Write("broken.ogg", "OggS but nothing after"u8.ToArray())));

        var music = _t.Create("Music").AddComponent<MusicSource>();
        music.Clip = ogg;
        music.Play();
        AudioPlayer.PlayOneShot(wav);
        _t.Steps(3);
        music.Pause();
        _t.Step();
        music.Resume();
        _t.Steps(3);
        music.Stop();
        Assert.Equal(MusicState.Stopped, music.State);
        // Looks for errors only, since the broken file, and perhaps the missing device, have
        // rightly logged warnings.
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Level == LogLevel.Error);
        // This test opened the device itself, so it also closes it.
        Audio.Close();
    }
}
