/*
 * Prepares and starts the small scene that the settings and sound tests share. WriteContent comes
 * first and fills the folder at Resources.Root; Launch then installs the audio recorder, sets the
 * configuration if one is given, and creates the objects inside the world's Build callback. The
 * result gathers the panel, the services and the recorder, and Open shows the panel for a test to
 * click on. The recorder and the configuration are set through Audio.Use and MVConfig.Active,
 * outside the fixture instance.
 */
using System.Numerics;
using GameTests.Support;
using Mervane;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Settings;

/// <summary>
/// The publisher root with the settings panel and the services it drives (sound, vibration, localisation), the
/// sound resources and a recording audio layer. Content: two effects, one music and the language tables asked
/// for, written into the test's own content folder (the flags are the repository's).
/// </summary>
public sealed class SettingsFixture
{
    public required GameTestWorld W { get; init; }
    public required MVManager Root { get; init; }
    public required SettingManager Panel { get; init; }
    public required SoundManager Sound { get; init; }
    public required VibrationManager Vibration { get; init; }
    public required I18nManager I18n { get; init; }
    public required RecordingAudioBackend Audio { get; init; }
    public required TextLabel Title { get; init; }

    public MVDataManager Data => Root.dataManager!;

    public static readonly string[] BothLanguages = ["EN", "FR"];

    /// <summary>
    /// Writes one table per code, so with no codes there are sounds but no languages. File names
    /// matter to the callers: tests ask for "Hit", "Pop" and "Theme".
    /// </summary>
    public static void WriteContent(GameTestWorld w, params string[] languages)
    {
        WriteWav(w, "Sounds/Effects/Hit.wav");
        WriteWav(w, "Sounds/Effects/Pop.wav");
        WriteWav(w, "Sounds/Musics/Theme.wav");
        foreach (var code in languages)
            WriteTable(w, code);
    }

    /// <summary>A short language table: the settings title and the level label.</summary>
    public static void WriteTable(GameTestWorld w, string code)
    {
        // Any code other than EN and FR gets the German texts, whatever the code is.
        var (settings, level) = code switch
        {
            "EN" => ("Settings", "Level {0}"),
            "FR" => ("Paramètres", "Niveau {0}"),
            _ => ("Einstellungen", "Stufe {0}"),
        };
        // With two dollar signs only double braces are filled in, so single braces stay literal
        // JSON. The {0} inside the level text comes in as a value and is written unchanged, ready
        // for later formatting.
        w.WriteResource($"I18n/{code}.json",
            $$"""{ "language": "{{code}}", "name": "{{code}}", "flag": "Flags/{{code}}", "texts": { "settings": "{{settings}}", "level": "{{level}}" } }""");
        // A flag missing from the repository is skipped without an error, although the table still
        // names its path.
        string flag = Path.Combine(GameTestWorld.RepositoryRoot(), "app", "content", "Resources", "I18n", "Flags", code + ".png");
        if (File.Exists(flag))
        {
            Directory.CreateDirectory(Path.Combine(Resources.Root, "I18n", "Flags"));
            File.Copy(flag, Path.Combine(Resources.Root, "I18n", "Flags", code + ".png"), overwrite: true);
        }
    }

    /// <summary>A tiny valid 16-bit mono WAV file.</summary>
    public static void WriteWav(GameTestWorld w, string relativePath, int samples = 800)
    {
        string path = Path.Combine(Resources.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new BinaryWriter(File.Create(path));
        // Two bytes per sample: the default 800 samples give 1600 bytes, a tenth of a second at
        // 8000 Hz.
        int data = samples * 2;
        // Tags are written as byte arrays because BinaryWriter puts a length prefix before a
        // string, which would break the header.
        file.Write("RIFF"u8.ToArray());
        // The RIFF size counts what follows this field: 4 bytes for WAVE, 24 for the format chunk,
        // 8 for the data chunk's header, then the samples. For 1600 data bytes that is 1636.
        file.Write(36 + data);
        file.Write("WAVEfmt "u8.ToArray());
        // The format chunk is 16 bytes: PCM, one channel, 8000 samples and 16000 bytes per second,
        // 2 bytes per frame, 16 bits per sample. The casts to short matter, since a plain int
        // would write four bytes and shift the fields after it.
        file.Write(16);
        file.Write((short)1);
        file.Write((short)1);
        file.Write(8000);
        file.Write(16000);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8.ToArray());
        file.Write(data);
        file.Write(new byte[data]);
    }

    /// <summary>
    /// Builds one launch. The content must be written first (<see cref="WriteContent"/>); the configuration, if
    /// given, becomes the run's. The panel stays hidden, as in the game, until <see cref="Open"/>.
    /// </summary>
    public static SettingsFixture Launch(GameTestWorld w, MVConfig? config = null, string sample = "", RecordingAudioBackend? audio = null)
    {
        // A caller may pass in the recorder of an earlier launch, which then keeps its earlier
        // entries and goes on recording.
        audio ??= new RecordingAudioBackend();
        PigGuard.Engine.Audio.Use(audio);
        // Null leaves the active configuration as it is instead of resetting it.
        if (config is not null)
            MVConfig.Active = config;
        // Both are filled inside the Build callback, which must have run before they are read for
        // the result below.
        SettingManager panel = null!;
        TextLabel title = null!;
        var (_, root) = w.Build(() =>
        {
            var (publisher, root) = GameScene.BuildPublisher(w);
            publisher.GetComponentInChildren<ABTestingManager>()!.sample = sample;
            w.Create("I18nManager", publisher).AddComponent<I18nManager>();
            w.Create("SoundManager", publisher).AddComponent<SoundManager>();
            w.Create("VibrationManager", publisher).AddComponent<VibrationManager>();
            panel = BuildPanel(w, publisher, out title);
            w.Create("SoundResourcesManager").AddComponent<SoundResourcesManager>();
            return (publisher, root);
        });
        return new SettingsFixture
        {
            W = w,
            Root = root,
            Panel = panel,
            Sound = root.soundManager!,
            Vibration = root.vibrationManager!,
            I18n = root.i18nManager!,
            Audio = audio,
            Title = title,
        };
    }

    private static SettingManager BuildPanel(GameTestWorld w, SceneObject publisher, out TextLabel title)
    {
        var obj = w.Create("SettingManager", publisher);
        // The object is switched off before its components are added, so the panel's references
        // are filled in while it is inactive, and it starts hidden.
        obj.SetActive(false);
        obj.AddComponent<Canvas>();
        var content = Element(w, obj, "Content");
        obj.AddComponent<SettingManager>();
        var titleObj = Element(w, content, "Title");
        title = titleObj.AddComponent<TextLabel>();
        // A text that no table contains, so a title reading "Settings" shows that localisation
        // replaced it.
        title.Text = "authored";
        titleObj.AddComponent<LocalizedText>().key = "settings";
        // The three toggles and the language button hang under this object, so hiding it hides
        // them together; close, privacy and version stay outside it.
        var panelBts = Element(w, content, "PanelBts");
        var panel = obj.GetComponent<SettingManager>()!;
        panel.content = content;
        panel.panelBts = panelBts;
        panel.bClose = ButtonOn(w, content, "bClose");
        panel.bDataPrivacy = ButtonOn(w, content, "bDataPrivacy");
        panel.bSoundEffect = ButtonOn(w, panelBts, "bSoundEffect");
        panel.bSoundMusic = ButtonOn(w, panelBts, "bSoundMusic");
        panel.bVibration = ButtonOn(w, panelBts, "bVibration");
        panel.bLang = ButtonOn(w, panelBts, "bLang");
        // Label and button share one object, so the version text itself is what gets clicked. It
        // has no Image, so ColourOf can't be used on it.
        var version = Element(w, content, "Version");
        panel.tVersion = version.AddComponent<TextLabel>();
        panel.bVersion = version.AddComponent<Button>();
        return panel;
    }

    private static SceneObject Element(GameTestWorld w, SceneObject parent, string name)
    {
        var e = w.Create(name, parent);
        e.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        return e;
    }

    private static Button ButtonOn(GameTestWorld w, SceneObject parent, string name)
    {
        var e = Element(w, parent, name);
        e.AddComponent<Image>();
        return e.AddComponent<Button>();
    }

    /// <summary>Opens the panel as the home menu does and lets its first frame run.</summary>
    public void Open()
    {
        Root.settingManager!.Show();
        W.Step();
    }

    /// <summary>
    /// Reads the Image on the button's own object, which ButtonOn adds; a null button or a missing
    /// image throws and fails the test.
    /// </summary>
    public static Color ColourOf(Button? button) => button!.GetComponent<Image>()!.Color;
}
