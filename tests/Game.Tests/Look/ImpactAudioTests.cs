/*
 * Drops a ball on a block and checks which clip GameAudio reports and whether BallImpact raises
 * dust. Build sets up the scene and collects clip names through the Played event, and Mark gives
 * the block its kind while the scene is being built. The last test needs no ball: it calls Play
 * directly to check the gap between repeats.
 */
using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Look;

/// <summary>A ball dropped on things of each kind: the clip the game audio picks, and the dust where it landed.</summary>
public sealed class ImpactAudioTests
{
    private sealed record Drop(GameAudio Audio, BallImpact Ball, List<string> Played);

    private static Drop Build(GameTestWorld w, float height, Action<SceneObject> mark)
    {
        PhysicsWorld.Of(w.World);
        var played = new List<string>();
        var drop = w.Build(() =>
        {
            var audio = w.Create("GameAudio").AddComponent<GameAudio>();
            var block = w.Create("Block");
            block.Transform.LocalScale = new Vector3(4f, 1f, 4f);
            block.AddComponent<BoxCollider>();
            mark(block);

            var ball = w.Create("Bullet");
            // The block's top is at 0.5 and the ball's radius is 0.25, so they touch at y = 0.75
            // and height is the free fall: 2 starts the ball at 2.75, 0.01 at 0.76.
            ball.Transform.Position = new Vector3(0f, 0.5f + 0.25f + height, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<RigidBody>().Mass = 2f;
            var impact = ball.AddComponent<BallImpact>();
            var dust = w.Create("Dust", ball).AddComponent<ParticleSystem>();
            // With no start on awake and no emission rate, particles can only come from an impact.
            // Zero speed keeps them where they appear, and 5 s of life outlasts the test.
            dust.PlayOnAwake = false;
            dust.EmissionRate = 0f;
            dust.Lifetime = 5f;
            dust.StartSpeed = 0f;
            impact.Dust = dust;
            return new Drop(audio, impact, played);
        });
        drop.Audio.Played += played.Add;
        return drop;
    }

    public static TheoryData<string, string> Kinds => new()
    {
        { "wood", "HitWood" },
        { "stone", "HitStone" },
        { "drawn wall", "HitWall" },
        { "bare", "HitGround" },
    };

    /// <summary>
    /// A drawn wall is known by its tag, wood and stone by a component. "bare" matches no case, so
    /// the block stays unmarked and must give the ground clip.
    /// </summary>
    private static void Mark(SceneObject block, string kind)
    {
        switch (kind)
        {
            case "wood": block.AddComponent<SurfaceKind>().Kind = SurfaceKind.Kinds.Wood; break;
            case "stone": block.AddComponent<SurfaceKind>().Kind = SurfaceKind.Kinds.Stone; break;
            case "drawn wall": block.Tag = "Drawing"; break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void a_ball_falling_on_a_thing_plays_the_clip_of_its_kind_and_raises_dust_where_it_landed(string kind, string clip)
    {
        using var w = new GameTestWorld();
        var drop = Build(w, height: 2f, b => Mark(b, kind));
        w.Advance(1.5f);

        // Later bounces may add clips, so only the first counts; if nothing played, the null fails
        // the comparison.
        Assert.Equal(clip, drop.Played.FirstOrDefault());
        Assert.True(drop.Ball.ImpactCount >= 1);
        var dust = drop.Ball.Dust!;
        Assert.True(dust.ParticleCount > 0);
        // the puff starts on the block's top, under the ball
        Assert.Equal(0.5f, dust.Transform.Position.Y, 1);
        Assert.Equal(0f, dust.Transform.Position.X, 1);
    }

    [Fact]
    public void a_ball_settling_softly_makes_no_sound_and_no_dust()
    {
        using var w = new GameTestWorld();
        // A gap of 0.01 still lets the ball land, but too slowly to count as an impact.
        var drop = Build(w, height: 0.01f, b => Mark(b, "wood"));
        w.Advance(1f);

        Assert.Empty(drop.Played);
        Assert.Equal(0, drop.Ball.ImpactCount);
        Assert.Equal(0, drop.Ball.Dust!.ParticleCount);
    }

    [Fact]
    public void the_same_clip_is_not_started_again_within_the_gap_but_another_clip_is()
    {
        using var w = new GameTestWorld();
        var audio = w.Build(() => w.Create("GameAudio").AddComponent<GameAudio>());
        var played = new List<string>();
        audio.Played += played.Add;
        w.Step();

        audio.Play("HitWood");
        // Dropped, as it comes at the same moment as the first; the stone clip after it is not
        // held back.
        audio.Play("HitWood");
        audio.Play("HitStone");
        w.Advance(audio.MinGap * 2f);
        audio.Play("HitWood");
        // An empty name must add nothing to the list.
        audio.Play("");

        Assert.Equal(["HitWood", "HitStone", "HitWood"], played);
    }
}
