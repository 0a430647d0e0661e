/*
 * Exercises the settings panel that SettingsFixture builds in code, without loading a scene. A
 * typical test launches, opens the panel, clicks its buttons, then compares button colours and
 * label texts with the stored flags and, after a step, with the preferences file. Content must be
 * on disk before a launch, which the local Launch helper takes care of. Time moves only when a
 * test steps or advances the world, so click gaps are exact.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Settings;

public class SettingPanelTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly System.Globalization.CultureInfo _uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

    public SettingPanelTests() => System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo("en-GB");

    public void Dispose()
    {
        System.Globalization.CultureInfo.CurrentUICulture = _uiCulture;
        _w.Dispose();
    }

    /// <summary>
    /// Leaving out the languages gives an empty array, which is taken to mean both. The content is
    /// written before the launch because the fixture's own Launch expects to find it.
    /// </summary>
    private SettingsFixture Launch(MVConfig? config = null, string sample = "", params string[] languages)
    {
        SettingsFixture.WriteContent(_w, languages.Length == 0 ? SettingsFixture.BothLanguages : languages);
        return SettingsFixture.Launch(_w, config, sample);
    }

    /// <summary>
    /// The button strip is shown when at least one toggle is offered or there are two languages to
    /// choose from. The first two rows differ only in the language count: with no toggles, one
    /// language hides the strip and two show it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1, false)]
    [InlineData(false, false, false, 2, true)]
    [InlineData(false, true, false, 1, true)]
    [InlineData(true, true, true, 1, true)]
    [InlineData(true, true, true, 2, true)]
    public void Offered_toggles_and_languages_decide_what_the_panel_shows(bool effects, bool music, bool vibration, int languages, bool panelShown)
    {
        // The range takes the first entries, so 1 gives only EN and 2 gives EN and FR.
        var f = Launch(new MVConfig { SoundEffect = effects, SoundMusic = music, Vibration = vibration }, "", SettingsFixture.BothLanguages[..languages]);
        f.Open();
        var p = f.Panel;
        Assert.Equal(effects, p.bSoundEffect!.SceneObject.ActiveSelf);
        Assert.Equal(music, p.bSoundMusic!.SceneObject.ActiveSelf);
        Assert.Equal(vibration, p.bVibration!.SceneObject.ActiveSelf);
        Assert.Equal(languages >= 2, p.bLang!.SceneObject.ActiveSelf);
        Assert.Equal(panelShown, p.panelBts!.ActiveSelf);
    }

    [Fact]
    public void A_fresh_installation_shows_every_toggle_on_and_a_click_turns_one_grey_and_saves_it()
    {
        var f = Launch();
        f.Open();
        var p = f.Panel;
        // Each button is paired with a delegate, not a value, so calling stored() after a click
        // reads the flag as it is then.
        var toggles = new (Button button, Func<bool> stored)[]
        {
            (p.bSoundEffect!, f.Data.GetSoundEffect),
            (p.bSoundMusic!, f.Data.GetSoundMusic),
            (p.bVibration!, f.Data.GetVibration),
        };
        // A separate pass over the buttons before any click, so the starting colours are checked
        // while no flag has been changed.
        foreach (var (button, _) in toggles)
            Assert.Equal(SettingManager.COLOR_ON, SettingsFixture.ColourOf(button));
        foreach (var (button, stored) in toggles)
        {
            button.Click();
            Assert.Equal(SettingManager.COLOR_OFF, SettingsFixture.ColourOf(button));
            Assert.False(stored());
        }
        // The file is read only after a step: the save is expected by the end of that frame, not
        // at the moment of the click.
        _w.Step();
        var file = TestPrefs.FileValues();
        Assert.Equal(0, file["SOUNDEFFECT1"].GetInt32());
        Assert.Equal(0, file["SOUNDMUSIC1"].GetInt32());
        Assert.Equal(0, file["VIBRATION1"].GetInt32());

        p.bSoundMusic!.Click();
        Assert.Equal(SettingManager.COLOR_ON, SettingsFixture.ColourOf(p.bSoundMusic));
        Assert.True(f.Data.GetSoundMusic());
    }

    [Fact]
    public void Reopening_the_panel_keeps_its_colours_and_does_not_attach_the_handlers_twice()
    {
        // Were a second handler attached on reopening, the last click would go from off to on and
        // back to off, and the stored flag would still read false.
        var f = Launch();
        f.Open();
        f.Panel.bSoundEffect!.Click();
        f.Panel.bClose!.Click();
        Assert.False(f.Panel.SceneObject.ActiveSelf);
        f.Open();
        Assert.Equal(SettingManager.COLOR_OFF, SettingsFixture.ColourOf(f.Panel.bSoundEffect));
        f.Panel.bSoundEffect.Click(); // one flip, not two
        Assert.True(f.Data.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_ON, SettingsFixture.ColourOf(f.Panel.bSoundEffect));
    }

    [Fact]
    public void A_toggle_the_game_does_not_offer_is_never_recoloured()
    {
        // The button of the toggle that isn't offered gets a colour of its own, then faces three
        // occasions for a recolour: its stored flag flips, the panel opens, and a neighbouring
        // toggle is clicked.
        var f = Launch(new MVConfig { Vibration = false });
        var authored = new Color(0.2f, 0.4f, 0.6f);
        f.Panel.bVibration!.GetComponent<Image>()!.Color = authored;
        f.Data.ToggleVibration();
        f.Open();
        f.Panel.bSoundEffect!.Click();
        Assert.Equal(authored, SettingsFixture.ColourOf(f.Panel.bVibration));
    }

    [Theory]
    [InlineData("", "v2.4.1  sdk1.30.0")]
    [InlineData("B", "v2.4.1  sdk1.30.0 (B)")]
    public void The_version_label_names_the_build_the_sdk_and_the_sample(string sample, string expected)
    {
        AppInfo.Version = "2.4.1";
        var f = Launch(sample: sample);
        f.Open();
        Assert.Equal(expected, f.Panel.tVersion!.Text);
    }

    /// <summary>
    /// Each click is compared with the one just before it. With gaps 0.5 and 0.2 the second click
    /// comes too late, but the third follows it by 0.2 s and opens the debugger once. With 0.2 and
    /// 0.2 an opening doesn't use up its click, so the third pairs with the second and the count is
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f }, 1)]
    [InlineData(new[] { 0.5f }, 0)]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, 0)]
    [InlineData(new[] { 0.2f, 0.2f }, 2)] // three quick clicks: the second and the third each open it
    [InlineData(new[] { 0.5f, 0.2f }, 1)]
    public void Two_clicks_on_the_version_label_closer_than_0_3_s_of_game_time_open_the_debugger(float[] gaps, int opened)
    {
        var f = Launch();
        f.Open();
        _w.Advance(1f); // well past the creation of the panel
        f.Panel.bVersion!.Click();
        foreach (float gap in gaps)
        {
            _w.Advance(gap);
            f.Panel.bVersion.Click();
        }
        Assert.Equal(opened, f.Panel.DebuggerRequests);
    }

    [Fact]
    public void While_the_game_is_frozen_clicks_seconds_apart_count_as_a_double_click()
    {
        var f = Launch();
        f.Open();
        _w.Advance(1f);
        // With a time scale of 0, the two seconds advanced below add nothing to game time. Both
        // clicks carry the same time, a gap of 0, which is under the 0.3 s limit.
        _w.Clock.TimeScale = 0f;
        f.Panel.bVersion!.Click();
        _w.Advance(2f);
        f.Panel.bVersion.Click();
        Assert.Equal(1, f.Panel.DebuggerRequests);
    }

    [Fact]
    public void The_vibration_feedback_is_played_after_the_switch_is_flipped()
    {
        var f = Launch();
        f.Open();
        var seen = new List<(float duration, string tag, bool storedOn)>();
        // The handler reads the stored flag at the moment of the impact, which exposes the order.
        // If the impact were decided before the flip, the first click, made while the flag is
        // still on, would already add an entry.
        f.Vibration.ImpactPlayed += (d, tag) => seen.Add((d, tag, f.Data.GetVibration()));
        f.Panel.bVibration!.Click(); // on -> off: the new flag says no impact
        Assert.Empty(seen);
        f.Panel.bVibration.Click(); // off -> on: one impact, with the flag already on
        Assert.Equal([(0.03f, "", true)], seen);
    }

    [Fact]
    public void The_language_button_shows_the_current_flag_and_walks_the_languages_relabelling_and_saving()
    {
        var f = Launch();
        f.Open();
        // The image is fetched once; a language change swaps the sprite on this same component, so
        // later reads see the new flag.
        var flag = f.Panel.bLang!.GetComponent<Image>()!;
        Assert.EndsWith("EN.png", flag.Sprite!.Texture.Name);
        Assert.Equal("Settings", f.Title.Text);

        f.Panel.bLang.Click();
        Assert.Equal("FR", f.I18n.CurrentLanguage);
        Assert.EndsWith("FR.png", flag.Sprite!.Texture.Name);
        Assert.Equal("Paramètres", f.Title.Text); // at once, not on the next frame
        // The label is checked before this step and the file after it, because only the saving is
        // allowed to wait for a frame.
        _w.Step();
        Assert.Equal("FR", TestPrefs.FileValues()["LANGUAGE1"].GetString());

        f.Panel.bLang.Click(); // wraps round
        Assert.Equal("EN", f.I18n.CurrentLanguage);
        Assert.Equal("Settings", f.Title.Text);
    }

    [Fact]
    public void The_chosen_language_is_the_one_of_the_next_launch()
    {
        var f = Launch();
        f.Open();
        f.Panel.bLang!.Click();
        _w.Relaunch();
        // Calls the fixture directly, since the language files from the first launch are reused.
        // The UI culture is still en-GB, so a French start can come only from the saved choice.
        var next = SettingsFixture.Launch(_w);
        Assert.Equal("FR", next.I18n.CurrentLanguage);
        next.Open();
        Assert.Equal("Paramètres", next.Title.Text);
        Assert.EndsWith("FR.png", next.Panel.bLang!.GetComponent<Image>()!.Sprite!.Texture.Name);
    }
}
