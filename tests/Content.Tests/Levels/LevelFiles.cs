/*
 * Finds the repository from the test binaries' folder and derives the content folder, the number
 * of maps and the theory data from it. Nothing is cached, so each read goes back to the disk.
 */
namespace PigGuard.Content.Tests.Levels;

/// <summary>The repository's content folder and its level templates.</summary>
public static class LevelFiles
{
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string ContentRoot => Path.Combine(RepositoryRoot, "app", "content");

    /// <summary>The consecutive templates Map0, Map1, ... in Resources/Maps.</summary>
    public static int Count
    {
        get
        {
            // Counting stops at the first gap: with Map0, Map1 and Map3 present the result is 2.
            int n = 0;
            while (File.Exists(Path.Combine(ContentRoot, "Resources", "Maps", $"Map{n}.json")))
                n++;
            return n;
        }
    }

    public static TheoryData<int> All()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Count; i++)
            data.Add(i);
        return data;
    }
}
