/*
 * Loads the repository's real main scene and checks the settings panel it contains, from hidden
 * start to close. The one test is a single session whose steps build on each other: load, step,
 * show, step, switch language, close. English at the start comes from the en-GB UI culture that
 * the constructor sets, and Dispose puts the previous culture back so that later tests don't
 * inherit it.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Settings;

/// <summary>The settings panel as the main scene lays it out.</summary>
public class MainScenePanelTests : IDisposable
{
    private readonly GameTestWorld _w = new(repositoryContent: true);
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the culture from
    /// before the switch to en-GB.
    /// </summary>
    private readonly System.Globalization.CultureInfo _uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

    public MainScenePanelTests() => System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo("en-GB");

    public void Dispose()
    {
        System.Globalization.CultureInfo.CurrentUICulture = _uiCulture;
        _w.Dispose();
    }

    [Fact]
    public void The_main_scene_panel_is_hidden_wired_and_relabels_in_French()
    {
        AppInfo.Version = "1.0.0";
        Assert.True(_w.World.LoadScene("Scenes/Main"));
        _w.Step();
        var root = MVManager.instance!;
        var panel = root.settingManager!;
        Assert.NotNull(root.soundManager);
        Assert.NotNull(root.vibrationManager);
        Assert.NotNull(root.i18nManager);
        Assert.False(panel.SceneObject.ActiveSelf);

        panel.Show();
        _w.Step();
        // Localisation trouble in the shipped content fails here even if the labels checked below
        // look right.
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("I18n"));
        foreach (var field in new[] { panel.bClose, panel.bDataPrivacy, panel.bSoundEffect, panel.bSoundMusic, panel.bVibration, panel.bLang, panel.bVersion })
            Assert.True(field.IsAlive() && field.SceneObject.ActiveInHierarchy);
        Assert.True(panel.panelBts!.ActiveSelf);
        Assert.Equal("v1.0.0  sdk1.30.0", panel.tVersion!.Text);
        Assert.Equal(SettingManager.COLOR_ON, SettingsFixture.ColourOf(panel.bSoundMusic));
        Assert.EndsWith("EN.png", panel.bLang!.GetComponent<Image>()!.Sprite!.Texture.Name);
        // Passing true also collects labels on inactive objects. The list is gathered once and
        // read again after the language click, which shows that these same labels change their
        // text in place.
        var labels = panel.SceneObject.GetComponentsInChildren<LocalizedText>(true).Select(l => l.GetComponent<TextLabel>()!).ToList();
        Assert.Contains(labels, l => l.Text == "Settings");
        Assert.Contains(labels, l => l.Text == "Data privacy");

        panel.bLang.Click();
        Assert.Contains(labels, l => l.Text == "Paramètres");
        Assert.Contains(labels, l => l.Text == "Confidentialité");
        Assert.DoesNotContain(labels, l => l.Text == "Settings");

        panel.bClose!.Click();
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
