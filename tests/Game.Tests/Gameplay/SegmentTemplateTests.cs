/*
 * Loads the DrawBox template from the repository content, instantiates it twice and bends one
 * copy, to show that the other copy's vertices and the template's shared mesh stay as they were.
 */
using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class SegmentTemplateTests
{
    [Fact]
    public void segments_from_the_template_bend_their_own_box_mesh_and_no_one_elses()
    {
        using var w = new GameTestWorld(repositoryContent: true);
        var template = Resources.Load<DrawBox>("Prefabs/DrawBox")!;
        var first = EngineObject.Instantiate(template)!;
        var second = EngineObject.Instantiate(template)!;
        var untouched = second.Mesh!.Mesh!.Vertices;
        Assert.Equal(24, untouched.Length);

        // The points run from (0, 0, 3) to (7, 14, 3), a slanted line.
        first.AttachFaces(Enumerable.Range(0, 8).Select(k => new Vector3(k, 2 * k, 3)).ToArray());

        Assert.Equal(untouched, second.Mesh.Mesh.Vertices);
        Assert.Equal(untouched, template.Mesh!.SharedMesh!.Vertices);
        Assert.NotEqual(untouched, first.Mesh!.Mesh!.Vertices);
        Assert.Equal(2, first.SceneObject.Layer);
        Assert.Equal("Drawing", first.SceneObject.Tag);
    }
}
