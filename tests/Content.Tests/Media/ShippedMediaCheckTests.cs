/*
 * Runs the engine's font and sound file checks over every .ttf, .wav and .ogg file under
 * app/content, where a null answer means the file is accepted and any other answer is the reason
 * shown on failure.
 */
using PigGuard.Engine;

namespace PigGuard.Content.Tests.Media;

/// <summary>The checks that refuse damaged fonts and sounds accept every one the game ships.</summary>
public sealed class ShippedMediaCheckTests
{
    private static string ContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir!.FullName, "app", "content");
    }

    [Fact]
    public void Every_shipped_font_and_sound_passes_the_file_checks()
    {
        string root = ContentRoot();
        var fonts = Directory.GetFiles(root, "*.ttf", SearchOption.AllDirectories);
        // Extensions are matched without regard to case, so a file ending in .WAV is checked as
        // well.
        var sounds = Directory.GetFiles(root, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            .ToArray();
        // Without these two checks an empty or wrong folder would pass, since the loops below
        // would have nothing to test.
        Assert.NotEmpty(fonts);
        Assert.NotEmpty(sounds);
        foreach (var f in fonts)
            Assert.True(FontFileCheck.Problem(f) is null, $"{f}: {FontFileCheck.Problem(f)}");
        foreach (var s in sounds)
            Assert.True(AudioFileCheck.Problem(s) is null, $"{s}: {AudioFileCheck.Problem(s)}");
    }
}
