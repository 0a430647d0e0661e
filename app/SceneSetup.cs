using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>Fills the world at start: a fixture, a scene file, or the main scene; an empty lit scene when there is none.</summary>
public static class SceneSetup
{
    public const string MainScene = "Scenes/Main.json";

    /// <summary>False when the asked-for fixture does not exist (the app then exits with an error).</summary>
    public static bool Populate(World world, AppOptions options, string contentRoot)
    {
        if (options.Fixture is { } fixture)
        {
            if (FixtureScenes.Build(world, fixture))
                return true;
            Log.Error($"unknown fixture '{fixture}' (known: {string.Join(", ", FixtureScenes.Names)})");
            return false;
        }
        string path = options.ScenePath ?? Path.Combine(contentRoot, MainScene);
        if (TryLoadSceneFile(world, path))
            return true;
        if (options.ScenePath is not null)
            Log.Error($"scene {path} could not be loaded; starting an empty scene");
        else
            Log.Warning($"no main scene at {path}; starting an empty scene");
        EmptyScene(world);
        return true;
    }

    /// <summary>A camera and a light, so that the window shows something sensible.</summary>
    public static void EmptyScene(World world)
    {
        using var build = world.BeginBuild();
        FixtureScenes.AddCamera(world, new Color(0.55f, 0.78f, 0.93f));
        var sun = new SceneObject("Sun", world);
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    private static bool TryLoadSceneFile(World world, string path)
    {
        if (!File.Exists(path))
            return false;
        return world.LoadScene(path);
    }
}
