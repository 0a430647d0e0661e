/*
 * Runs the built picture program in a child process, lets it draw into a temporary folder and
 * compares the result with the pictures in the content folder. The file names are compared first
 * and then the bytes, so a missing, an extra or a changed picture fails the test. The solution
 * must have been built in Release beforehand, because the test starts the program's DLL and does
 * not build it.
 */
using System.Diagnostics;

namespace PigGuard.Content.Tests.Ads;

/// <summary>The committed ad pictures are exactly what tools/AdPictures draws.</summary>
public sealed class AdPicturesContentTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("pigguard-adpictures-").FullName;

    public void Dispose() => Directory.Delete(_out, true);

    private static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until a folder holds the solution file, so the build
        // output may sit at any depth.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void The_picture_program_redraws_the_committed_pictures_byte_for_byte()
    {
        string repo = Repository();
        string tool = Path.Combine(repo, "tools", "AdPictures", "bin", "Release", "net10.0", "PigGuard.AdPictures.dll");
        Assert.True(File.Exists(tool), $"{tool} is missing: build the solution first");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add(_out);
        using var p = Process.Start(start)!;
        // Kept as the failure message for a nonzero exit code.
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the picture program hung");
        Assert.True(p.ExitCode == 0, err);

        string committed = Path.Combine(repo, "app", "content", "Resources", "Ads");
        var drawn = Directory.GetFiles(_out, "*.png").Select(Path.GetFileName).Order().ToArray();
        // Both lists are sorted because the file system promises no order.
        Assert.Equal(Directory.GetFiles(committed, "*.png").Select(Path.GetFileName).Order().ToArray(), drawn);
        foreach (var name in drawn)
            Assert.True(File.ReadAllBytes(Path.Combine(_out, name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, name!))), name);
    }
}
