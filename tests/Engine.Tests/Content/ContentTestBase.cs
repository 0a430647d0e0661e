using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

/// <summary>A fresh world with the resource folder pointed at the fixtures copied beside the tests.</summary>
public abstract class ContentTestBase : IDisposable
{
    protected static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");

    protected ContentTestBase()
    {
        T = new TestWorld();
        Resources.ContentRoot = Fixtures;
        Journal.Events.Clear();
    }

    protected TestWorld T { get; }

    protected LogCapture Logs => T.Logs;

    public virtual void Dispose() => T.Dispose();

    /// <summary>A temporary resource folder holding the given files (relative path → text).</summary>
    protected static string TempRoot(params (string Path, string Text)[] files)
    {
        string root = Path.Combine(Path.GetTempPath(), "pigguard-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Directory.CreateDirectory(root);
        return root;
    }
}
