/*
 * Tests what a Bullet does on contact and when it falls out of the world. Build starts a level and
 * records the wall and shot events in order; Ball adds a bullet, and Block makes one contact with
 * it begin and end. Bullet.IsShaking is static, so the camera shake started by one ball affects
 * how a hit on another is treated, and tests step the world until it is over.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class BulletTests
{
    private sealed class Range : IDisposable
    {
        public required PlayFixture F;
        public required List<string> Events;

        /// <summary>
        /// Without gravity the ball stays where it is put until something touches it. Its particles
        /// do not play on awake, so IsPlaying later proves a hit.
        /// </summary>
        public Bullet Ball(Vector3 at)
        {
            return F.Add<Bullet>("Bullet", b =>
            {
                b.Transform.Position = at;
                b.SceneObject.AddComponent<SphereCollider>().Radius = 0.25f;
                b.SceneObject.AddComponent<RigidBody>().UseGravity = false;
                b.HitParticle = b.SceneObject.AddComponent<ParticleSystem>();
                b.HitParticle.PlayOnAwake = false;
            });
        }

        /// <summary>A fixed block put over <paramref name="at"/>, so that a contact begins there in the next step.</summary>
        public void Block(Vector3 at, bool drawn)
        {
            var block = F.W.Create(drawn ? "Wall" : "Rock");
            block.Tag = drawn ? "Drawing" : "Untagged";
            block.Transform.Position = at;
            block.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            // Three steps let the contact begin. The block is then removed and two more steps
            // pass, so the next Block call makes a new contact instead of prolonging this one.
            F.Steps(3);
            EngineObject.Destroy(block);
            F.Steps(2);
        }

        public void Dispose() => F.Dispose();
    }

    private static Range Build()
    {
        var f = new PlayFixture();
        PhysicsWorld.Of(f.W.World);
        var events = new List<string>();
        // Both events go into one list, so a test can check their order as well as their number.
        f.Construction.OnBulletCollision += () => events.Add("wall");
        f.Construction.OnShoot += () => events.Add("shoot");
        f.Play();
        return new Range { F = f, Events = events };
    }

    private static bool InShotGroup(PlayFixture f, Bullet b) => f.Scene.Rig.TargetGroupShoot.TargetGroup!.FindMember(b.Transform) >= 0;

    [Fact]
    public void a_first_contact_with_a_drawn_wall_raises_the_wall_hit_before_the_shot()
    {
        using var r = Build();
        var ball = r.Ball(new Vector3(0, 3, 0));
        Assert.True(InShotGroup(r.F, ball));

        r.Block(ball.Transform.Position, drawn: true);

        // The order matters: listeners hear of the wall before they hear of the shot.
        Assert.Equal(new[] { "wall", "shoot" }, r.Events);
        Assert.True(Bullet.IsShaking);
        Assert.False(InShotGroup(r.F, ball));
        Assert.True(ball.HitParticle!.IsPlaying);
    }

    [Fact]
    public void three_drawn_walls_in_a_row_raise_three_wall_hits_and_one_shot_and_shake_the_camera_once()
    {
        using var r = Build();
        var ball = r.Ball(new Vector3(0, 3, 0));
        var cam = MVBehaviourCam(r.F);
        var home = cam.Position;

        r.Block(ball.Transform.Position, drawn: true);
        Assert.NotEqual(home, cam.Position); // shaking
        r.Block(ball.Transform.Position, drawn: true);
        r.Block(ball.Transform.Position, drawn: true);
        // Gives the shake time to end; the camera must then be back at exactly the position it had
        // before.
        r.F.Steps(30);

        // Each wall contact raises a wall hit, but the shot is raised only at the ball's first
        // one.
        Assert.Equal(new[] { "wall", "shoot", "wall", "wall" }, r.Events);
        Assert.False(Bullet.IsShaking);
        Assert.Equal(home, cam.Position);
    }

    [Fact]
    public void a_first_contact_with_anything_else_raises_the_shot_only()
    {
        using var r = Build();
        var ball = r.Ball(new Vector3(0, 3, 0));

        r.Block(ball.Transform.Position, drawn: false);

        Assert.Equal(new[] { "shoot" }, r.Events);
    }

    [Fact]
    public void a_ball_hit_while_another_balls_shake_runs_leaves_the_shot_group_but_raises_no_shot_and_counts_later()
    {
        using var r = Build();
        var first = r.Ball(new Vector3(0, 3, 0));
        var second = r.Ball(new Vector3(5, 3, 0));
        r.Block(first.Transform.Position, drawn: false);
        Assert.True(Bullet.IsShaking);

        r.Block(second.Transform.Position, drawn: false);
        // The second ball was hit during the first ball's shake, so no shot was added, although
        // the next line shows that it has left the group.
        Assert.Equal(new[] { "shoot" }, r.Events);
        Assert.False(InShotGroup(r.F, second));

        r.F.Steps(30); // the first shake is over
        // The hit during the shake did not use up the ball's first contact, so this one still
        // raises its shot.
        r.Block(second.Transform.Position, drawn: false);
        Assert.Equal(new[] { "shoot", "shoot" }, r.Events);
    }

    [Fact]
    public void a_ball_lost_far_below_the_world_wins_the_level_but_never_after_it_was_decided()
    {
        using var r = Build();
        // -299 is still inside the world and -300.5 is outside it, which places the limit between
        // the two.
        var ball = r.Ball(new Vector3(0, -299f, 0));
        r.F.Step();
        Assert.Equal(global::Game.States.Playing, r.F.Game.state);

        ball.Transform.Position = new Vector3(0, -300.5f, 0);
        r.F.Step();
        Assert.Equal(global::Game.States.Win, r.F.Game.state);
        Assert.True(r.F.W.Logs.Contains("level outcome Win: the ball fell out of the world", LogLevel.Info));

        using var lost = Build();
        var other = lost.Ball(new Vector3(0, 3, 0));
        // The level is already lost before the ball drops, so the fall must not turn the result
        // into a win.
        lost.F.Game.state = global::Game.States.Lose;
        other.Transform.Position = new Vector3(0, -400f, 0);
        lost.F.Steps(2);
        Assert.Equal(global::Game.States.Lose, lost.F.Game.state);
    }

    private static Transform MVBehaviourCam(PlayFixture f) => f.Camera.Transform;
}
