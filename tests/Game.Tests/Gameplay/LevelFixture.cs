using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

/// <summary>
/// The main scene with the repository's level templates, a fixed camera, the gesture hub and a scripted pointer
/// that goes through the real input stage (UI routing, then the pan recogniser).
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public static readonly Vector3 CameraPosition = new(0.5f, 3f, -18f);

    public LevelFixture(int level = 1)
    {
        W = new GameTestWorld(repositoryContent: true);
        Pointer = new ScriptedInputDevice();
        W.World.AddSystem(new InputSystem(Pointer));
        Scene = GameScene.Build(W, numberMaps: 2);
        Scene.Data.SetInt(DataManager.LEVEL, level);
        using (var scope = W.World.BeginBuild())
        {
            var camObj = W.Create("Cam");
            camObj.Transform.Position = CameraPosition;
            Camera = camObj.AddComponent<Camera>();
            Camera.FieldOfView = 60f;
            camObj.AddComponent<Cam>().mvCamera = Camera;
            Hub = W.Create("MouseManager").AddComponent<MouseManager>();
        }
    }

    public GameTestWorld W { get; }

    public GameScene Scene { get; }

    public ScriptedInputDevice Pointer { get; }

    public Camera Camera { get; }

    public MouseManager Hub { get; }

    public global::Game Game => Scene.Game;

    public SceneObject Level => Game.map!.SceneObject;

    /// <summary>Steps through the level's introduction until play begins.</summary>
    public void StartPlaying() => StepUntil(() => Game.state == global::Game.States.Playing, 400);

    public void Step() => W.Step();

    public void Steps(int frames) => W.Steps(frames);

    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            W.Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at <paramref name="path"/>[0], moves through the points in steps of about <paramref name="stepPixels"/> (one per frame) and lets go.</summary>
    public void Drag(IReadOnlyList<Vector2> path, float stepPixels = 20f, int holdFrames = 1, bool release = true)
    {
        Pointer.Press(path[0]);
        Steps(holdFrames);
        for (int k = 1; k < path.Count; k++)
        {
            var from = path[k - 1];
            var to = path[k];
            int moves = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / stepPixels));
            for (int m = 1; m <= moves; m++)
            {
                Pointer.MoveTo(Vector2.Lerp(from, to, m / (float)moves));
                Step();
            }
        }
        if (!release)
            return;
        Pointer.Release();
        Step();
    }

    /// <summary>A drag through world points of the drawing plane z = 0.</summary>
    public void DragWorld(params Vector3[] points) => Drag(points.Select(ToScreen).ToArray());

    /// <summary>A press and release with the pointer held for a few frames.</summary>
    public void Click(Vector2 screen)
    {
        Pointer.Press(screen);
        Steps(2);
        Pointer.Release();
        Step();
    }

    public T Find<T>(string path) where T : class =>
        Level.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    public Vector2 ScreenCentre(string path) => Find<RectTransform>(path).ScreenRect.Center;

    public void Dispose() => W.Dispose();
}
