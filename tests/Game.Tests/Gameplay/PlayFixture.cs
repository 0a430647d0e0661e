using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

/// <summary>
/// The main scene with empty level templates, a fixed camera looking along +z from z = -18, the gesture hub, a
/// level event hub and a scripted pointer through the real input stage. Gameplay pieces are added by each test.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public PlayFixture()
    {
        W = new GameTestWorld();
        W.WriteMaps(1);
        Pointer = new ScriptedInputDevice();
        W.World.AddSystem(new InputSystem(Pointer));
        Scene = GameScene.Build(W, numberMaps: 1);
        using (W.World.BeginBuild())
        {
            var camObj = W.Create("Cam");
            camObj.Transform.Position = new Vector3(0f, 0f, -18f);
            Camera = camObj.AddComponent<Camera>();
            camObj.AddComponent<Cam>().mvCamera = Camera;
            Hub = W.Create("MouseManager").AddComponent<MouseManager>();
            Construction = W.Create("ConstructionManager").AddComponent<ConstructionManager>();
            Construction.PositionZ = 18f;
        }
        W.Step();
        // the empty level's introduction would set play on its own clock; the tests set the state themselves
        EngineObject.Destroy(Game.map!.SceneObject);
        W.Step();
    }

    public GameTestWorld W { get; }

    public GameScene Scene { get; }

    public ScriptedInputDevice Pointer { get; }

    public Camera Camera { get; }

    public MouseManager Hub { get; }

    public ConstructionManager Construction { get; }

    public global::Game Game => Scene.Game;

    public void Play() => Game.state = global::Game.States.Playing;

    public T Add<T>(string name, Action<T>? setup = null) where T : Behaviour, new()
    {
        T component;
        using (W.World.BeginBuild())
        {
            component = W.Create(name).AddComponent<T>();
            setup?.Invoke(component);
        }
        // its start subscribes it
        Step();
        return component;
    }

    public void Step() => W.Step();

    public void Steps(int frames) => W.Steps(frames);

    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press, then one move per frame through <paramref name="screenPoints"/>, then let go.</summary>
    public void Drag(params Vector2[] screenPoints)
    {
        Pointer.Press(screenPoints[0]);
        Step();
        foreach (var p in screenPoints.Skip(1))
        {
            Pointer.MoveTo(p);
            Step();
        }
        Pointer.Release();
        Step();
    }

    /// <summary>A drag through world points on the plane z = 0, one per frame.</summary>
    public void DragWorld(params Vector3[] points) => Drag(points.Select(ToScreen).ToArray());

    public void Dispose() => W.Dispose();
}
