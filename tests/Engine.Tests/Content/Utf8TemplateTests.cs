using System.Text;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

/// <summary>A byte that is not UTF-8 in a string of a scene or template: located, read as '?', and the rest loads.</summary>
public sealed class Utf8TemplateTests : ContentTestBase
{
    [Theory]
    [InlineData(new byte[] { 0xFF }, 1)]
    [InlineData(new byte[] { 0xC3 }, 1)]            // a two-byte sequence cut short
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, 3)] // an encoded surrogate
    public void A_scene_with_a_bad_byte_in_a_name_loads_and_says_where(byte[] bad, int count)
    {
        byte[] before = Encoding.UTF8.GetBytes("{ \"roots\": [\n  { \"name\": \"Pi");
        byte[] after = Encoding.UTF8.GetBytes("g\" },\n  { \"name\": \"Cannon\" }\n] }");
        string path = Path.Combine(TempRoot(), "Main.json");
        File.WriteAllBytes(path, [.. before, .. bad, .. after]);

        Assert.True(T.World.LoadScene(path));
        Assert.NotNull(T.World.Find("Cannon"));
        Assert.NotNull(T.World.Find("Pi" + new string('?', count) + "g"));
        var warning = Assert.Single(Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains($"{path} at line 2, byte 16: not UTF-8", warning.Message);
    }
}
