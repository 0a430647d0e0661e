namespace PigGuard.Engine;

public sealed partial class World
{
    /// <summary>
    /// Loads a scene file: "Scenes/Main" (Scenes/Main.json in <see cref="Resources.ContentRoot"/>) or a path to a
    /// .json file. Every root not kept across loads is destroyed at once, then the scene's roots are built in
    /// file order under one build scope: every <c>Awake</c> of the scene runs before any of its <c>Start</c>s.
    /// A scene that cannot be read is logged and leaves the current scene as it is. Returns whether it loaded.
    /// </summary>
    public bool LoadScene(string path)
    {
        var scene = SceneFiles.Load(path);
        if (scene is null)
            return false;
        UnloadScene();
        using var build = BeginBuild();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            foreach (var root in TreeCopier.Copy(scene.Roots, this, map))
                build.Add(root);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"LoadScene '{path}'");
            return false;
        }
        return true;
    }
}
