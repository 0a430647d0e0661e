/*
 * Runs a small world to check how MaterialStream turns clock time into a texture offset and how
 * TransformStartValues records a position once. The scrolling tests advance the clock and then
 * compare the offsets of the renderer's materials.
 */
using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Look;

/// <summary>The scrolling material and the start position: small scene decorations placed in templates.</summary>
public sealed class DecorationTests
{
    /// <summary>
    /// Builds a quad with two materials and scrolls the one at the given index. Passing the second
    /// material in lets a test watch that instance from outside.
    /// </summary>
    private static (MaterialStream Stream, MeshRenderer Renderer) Scroller(GameTestWorld w, Vector2 speed, int index = 0, Material? shared = null)
    {
        return w.Build(() =>
        {
            var obj = Primitives.CreateObject(PrimitiveType.Quad, "Clouds", w.World);
            var renderer = obj.GetComponent<MeshRenderer>()!;
            renderer.SharedMaterials = [new Material("Back"), shared ?? new Material("Clouds")];
            var stream = obj.AddComponent<MaterialStream>();
            stream.materialIndex = index;
            stream.scrollSpeed = speed;
            return (stream, renderer);
        });
    }

    /// <summary>
    /// The offset is not wrapped into 0 to 1: -0.05 times 5 s gives -0.25, and 0.2 times 5 s gives
    /// 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 10f, 1f, 0f)]
    [InlineData(-0.05f, 0.2f, 5f, -0.25f, 1f)]
    [InlineData(0f, 0f, 7f, 0f, 0f)]
    public void the_offset_is_the_game_time_times_the_speed(float sx, float sy, float seconds, float ox, float oy)
    {
        using var w = new GameTestWorld();
        var (_, renderer) = Scroller(w, new Vector2(sx, sy), index: 1);
        w.Advance(seconds);

        var offset = renderer.Materials[1]!.MainTextureOffset;
        // Time counts every ticked frame; the offset follows it exactly, not by accumulated steps
        float t = (float)w.Clock.Time;
        Assert.Equal(seconds, t, 3);
        Assert.Equal(ox, offset.X, 3);
        Assert.Equal(oy, offset.Y, 3);
        // The material at index 0 was not chosen, so it must not move.
        Assert.Equal(Vector2.Zero, renderer.Materials[0]!.MainTextureOffset);
    }

    [Fact]
    public void a_stopped_clock_stops_the_texture_and_a_shared_material_elsewhere_keeps_still()
    {
        using var w = new GameTestWorld();
        var shared = new Material("Shared");
        var (_, renderer) = Scroller(w, new Vector2(0.1f, 0f), index: 1, shared: shared);
        w.Advance(2f);
        var before = renderer.Materials[1]!.MainTextureOffset;
        Assert.NotEqual(Vector2.Zero, before);

        // At time scale 0 the next 3 s add no game time, so the offset stays at 0.1 times 2 s,
        // that is 0.2.
        w.Clock.TimeScale = 0f;
        w.Advance(3f);
        Assert.Equal(before, renderer.Materials[1]!.MainTextureOffset);
        // The renderer scrolls an instance of its own, so the material passed in keeps a zero
        // offset.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void the_start_position_is_the_world_position_at_start_and_is_kept_afterwards()
    {
        using var w = new GameTestWorld();
        var values = w.Build(() =>
        {
            var parent = w.Create("Parent");
            parent.Transform.Position = new Vector3(10f, 0f, 0f);
            var child = w.Create("Child", parent);
            child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            return child.AddComponent<TransformStartValues>();
        });
        // The position is recorded at the component's start, which needs this step: parent (10, 0,
        // 0) plus local (1, 2, 3) gives (11, 2, 3).
        w.Step();
        Assert.Equal(new Vector3(11f, 2f, 3f), values.startPosition);

        values.Transform.Position = new Vector3(-5f, -5f, -5f);
        w.Steps(3);
        Assert.Equal(new Vector3(11f, 2f, 3f), values.startPosition);
    }
}
