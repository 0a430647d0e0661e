using PigGuard.Engine;

namespace PigGuard.Content.Tests.Support;

/// <summary>
/// The repository this test run was built from, and its content folder made the engine's for one test: the
/// engine's statics reset, the log captured (and kept off standard error), everything reset again at the end.
/// </summary>
public sealed class RepositoryContent : IDisposable
{
    public RepositoryContent()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Logs = Log.Capture();
        Resources.ContentRoot = Folder;
    }

    public LogCapture Logs { get; }

    /// <summary>The repository root: the nearest folder above the test binaries holding PigGuard.slnx.</summary>
    public static string Repository
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The game's content folder, app/content.</summary>
    public static string Folder => Path.Combine(Repository, "app", "content");

    public void Dispose()
    {
        Logs.Dispose();
        EngineStatics.ResetAll();
    }
}
