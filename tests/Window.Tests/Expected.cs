using System.Numerics;
using PigGuard.App;
using PigGuard.Engine;

namespace PigGuard.Window.Tests;

/// <summary>Builds a fixture in a window-less world of the same size, to work out where its objects must appear.</summary>
public sealed class Expected : IDisposable
{
    public Expected(string fixture, int width, int height)
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Screen.SetSize(width, height);
        World = new World(new ManualTimeSource());
        Assert.True(FixtureScenes.Build(World, fixture));
        Camera = Camera.Main ?? throw new InvalidOperationException("fixture without a camera");
    }

    public World World { get; }

    public Camera Camera { get; }

    public Vector3 ScreenOf(string objectName) => Camera.WorldToScreenPoint(World.Find(objectName)!.Transform.Position);

    public Vector3 ScreenOf(Vector3 world) => Camera.WorldToScreenPoint(world);

    public void Dispose()
    {
        World.Dispose();
        EngineStatics.ResetAll();
    }
}
