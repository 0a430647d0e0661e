/*
 * Exercises what follows a submitted construction: the cannon's delayed shot, the ball carried
 * along predicted points until the physics takes over, the framing of platforms, and the pig's win
 * countdown. The shot tests run a level through LevelFixture, while the pig tests build a lone pig
 * in PlayFixture and raise the construction events by hand. OnShootTrigger starts the countdown,
 * so the pig tests call it before they read WinTimer. Tests advance the clock themselves, and the
 * timing checks leave room for about a frame.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class ShotTimelineTests
{
    [Fact]
    public void submit_hides_the_line_at_once_fires_after_the_delay_plus_2s_and_releases_the_ball_a_second_later()
    {
        using var f = new LevelFixture(level: 1);
        f.StartPlaying();
        var cannon = f.Find<Trajectory>("Cannon");
        var tp = cannon.tp!;
        Transform? shot = null;
        // Subscribed before the submit, so the transform handed to the event can be compared with
        // the ball found later in the level.
        cannon.OnShoot += t => shot = t;
        Assert.True(cannon.Line!.Enabled);
        Assert.Equal(16, cannon.Line.PositionCount);
        // Read just before the submit, so Since() gives game-clock seconds from the submit,
        // whatever time the fixture has already used up.
        double t0 = f.W.Clock.Time;
        double Since() => f.W.Clock.Time - t0;

        ConstructionManager.Current!.SubmitConstruction();
        f.Step();
        Assert.False(cannon.Line.Enabled);
        Assert.Equal(1, f.Scene.LiveCamera());

        // SingleOrDefault gives null until the ball exists and throws if two are found, so the
        // polling would also expose a double shot.
        Bullet? Ball() => f.Level.GetComponentsInChildren<Bullet>().SingleOrDefault();
        f.StepUntil(() => Ball() is not null, 400);
        // The lower bound allows 1 ms for rounding, the upper one 41 ms for the frame in which the
        // poll notices the ball. With a delay of 1 s the accepted range would be 2.999 to 3.041 s.
        Assert.InRange(Since(), cannon.ShootDelay + 2f - 0.001, cannon.ShootDelay + 2f + 0.041);
        var ball = Ball()!;
        Assert.Same(ball.Transform, shot);
        Assert.Equal(2, f.Scene.LiveCamera());
        Assert.Same(cannon.Transform, ball.Transform.Parent);
        var body = ball.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);

        // carried through points 1 to 10, one 0.1 s hop each, then handed to the physics
        f.StepUntil(() => !body.IsKinematic, 100);
        Assert.InRange(Since(), cannon.ShootDelay + 3f - 0.03, cannon.ShootDelay + 3f + 0.1);
        Assert.True(Vector3.Distance(tp.Points[10], ball.Transform.Position) < 0.2f);
        // At the hand-over at point 10 the body gets its speed from the next stretch of the
        // prediction, points 11 to 12, scaled by BallSpeedFactor.
        var expected = (tp.Points[12] - tp.Points[11]) * tp.BallSpeedFactor;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.3f, $"{expected} vs {body.Velocity}");

        // the hidden line still follows the pig
        Pig.Current!.Transform.Position += new Vector3(0.5f, 0, 0);
        f.Step();
        // Index 15 matches the last of the line's 16 positions; its x must equal the pig's even
        // though the line is not drawn.
        Assert.Equal(Pig.Current.Transform.Position.X, tp.Points[15].X, 3);
        Assert.False(cannon.Line.Enabled);
    }

    [Fact]
    public void the_shot_fires_even_after_the_state_changed_and_only_the_cannon_going_away_cancels_it()
    {
        using var f = new LevelFixture(level: 1);
        f.StartPlaying();
        var cannon = f.Find<Trajectory>("Cannon");
        ConstructionManager.Current!.SubmitConstruction();
        f.Game.state = global::Game.States.Lose;
        // The same 130 frames are used in both halves. They yield a ball here, which shows that
        // the empty result below is not just a wait that was too short.
        f.Steps(130);
        Assert.Single(f.Level.GetComponentsInChildren<Bullet>());

        using var g = new LevelFixture(level: 1);
        g.StartPlaying();
        var level = g.Level;
        ConstructionManager.Current!.SubmitConstruction();
        g.Find<Trajectory>("Cannon").SceneObject.SetActive(false);
        g.Steps(130);
        // Inactive objects are included because the ball is parented to the cannon: one spawned
        // under the switched-off cannon would otherwise be overlooked.
        Assert.Empty(level.GetComponentsInChildren<Bullet>(includeInactive: true));
    }
}

public sealed class PlatformTests
{
    [Fact]
    public void a_platform_is_framed_with_the_pig_while_it_is_enabled()
    {
        using var f = new PlayFixture();
        var group = f.Scene.Rig.TargetGroupPig.TargetGroup!;

        // Add steps one frame, so the platform has started before its membership is looked up.
        var platform = f.Add<Platforms>("Platform");
        int index = group.FindMember(platform.Transform);
        Assert.True(index >= 0);
        Assert.Equal(new TargetGroupMember(platform.Transform, 2f, 1f), group.Members[index]);

        // Only the component is disabled, the object stays active; that alone must take it out of
        // the group, where -1 means not found.
        platform.Enabled = false;
        Assert.Equal(-1, group.FindMember(platform.Transform));
    }
}

public sealed class CarriedBallTests
{
    [Fact]
    public void a_carried_ball_that_meets_a_body_is_handed_to_the_physics_on_the_spot()
    {
        using var f = new LevelFixture(level: 1);
        f.StartPlaying();
        var tp = f.Find<TrajectoryPredictor>("Cannon");
        ConstructionManager.Current!.SubmitConstruction();
        var crate = f.W.Create("Crate");
        // The crate blocks the path at point 4 and has no gravity, so it is still there when the
        // ball arrives after the shot's delay.
        crate.Transform.Position = tp.Points[4];
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>().UseGravity = false;

        Bullet? Ball() => f.Level.GetComponentsInChildren<Bullet>().SingleOrDefault();
        f.StepUntil(() => Ball() is not null, 400);
        var body = Ball()!.GetComponent<RigidBody>()!;
        int frames = f.StepUntil(() => !body.IsKinematic, 60);

        Assert.InRange(frames, 5, 30); // well before the ten hops are over
        // Stopping short of point 5 shows that the release came from the contact and not from the
        // last hop, and the positive x speed shows that the ball keeps its forward motion.
        Assert.True(Ball()!.Transform.Position.X < tp.Points[5].X);
        Assert.True(body.Velocity.X > 0f);
    }
}

public sealed class PigTests
{
    /// <summary>
    /// Builds a pig at height 2 with gravity off, so it rests there until a test moves it. Play is
    /// called last, after Add has stepped the frame in which the pig starts. The caller owns the
    /// returned fixture and must dispose it.
    /// </summary>
    private static (PlayFixture F, Pig Pig, RigidBody Body) Build(float? frame = null)
    {
        var f = new PlayFixture();
        PhysicsWorld.Of(f.W.World);
        RigidBody body = null!;
        var pig = f.Add<Pig>("Pig", p =>
        {
            p.Transform.Position = new Vector3(0, 2, 0);
            p.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
            body = p.SceneObject.AddComponent<RigidBody>();
            body.UseGravity = false;
            p.Rb = body;
        });
        f.Play();
        return (f, pig, body);
    }

    private static global::Game.States State(PlayFixture f) => f.Game.state;

    [Fact]
    public void a_pig_that_never_moves_after_the_impact_wins_once_10s_of_frame_time_are_used_up()
    {
        var (f, pig, _) = Build();
        using var _f = f;
        f.Construction.OnShootTrigger();
        Assert.True(pig.IsCheckingForWin);

        // 9.9 s leaves about 0.1 s of the ten, so the game is still on; the further 0.2 s takes
        // the countdown past zero.
        f.W.Advance(9.9f);
        Assert.Equal(global::Game.States.Playing, State(f));
        f.W.Advance(0.2f);

        Assert.Equal(global::Game.States.Win, State(f));
        Assert.False(pig.IsCheckingForWin);
        Assert.Equal(2, f.Scene.Data.GetLevel());
        Assert.True(f.W.Logs.Contains("level outcome Win: the pig kept still", LogLevel.Info));
    }

    [Theory]
    [InlineData(0.6f, 0f, true)]   // moving: held at 0.5 s
    [InlineData(0f, 0.6f, true)]   // turning: held as well
    [InlineData(0.5f, 0f, false)]  // exactly the threshold is still
    [InlineData(0f, 0.5f, false)]
    public void movement_above_the_threshold_holds_the_countdown_at_half_a_second(float speed, float spin, bool held)
    {
        var (f, pig, body) = Build();
        using var _f = f;
        f.Construction.OnShootTrigger();
        body.Velocity = new Vector3(speed, 0, 0);
        body.AngularVelocity = new Vector3(0, 0, spin);

        // Without a hold, 3 s would leave 10 - 3 = 7 in either case. A value near 0.5 therefore
        // shows that movement lowers the timer to half a second and does not merely pause it.
        f.W.Advance(3f);
        // set to 0.5 each frame; the countdown's own step of this frame may already have taken its share
        if (held)
            Assert.InRange(pig.WinTimer, 0.48f - 1e-4f, 0.5f + 1e-4f);
        else
            Assert.Equal(7f, pig.WinTimer, 1);

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // The rest is measured from the timer itself, so the held case (about 0.5 s) and the still
        // case (about 7 s) share one ending: 0.06 s before zero, then 0.06 s past it.
        float left = pig.WinTimer;
        f.W.Advance(left - 0.06f);
        Assert.Equal(global::Game.States.Playing, State(f));
        f.W.Advance(0.12f);
        Assert.Equal(global::Game.States.Win, State(f));
    }

    [Fact]
    public void a_wall_touch_sets_the_time_left_to_one_and_a_half_seconds_whatever_was_left()
    {
        var (f, pig, _) = Build();
        using var _f = f;
        f.Construction.OnBulletCollisionTrigger(); // before the impact: overwritten by the impact's 10 s
        f.Construction.OnShootTrigger();
        // the countdown's first step runs at once and takes the current frame time
        Assert.Equal(10f - f.W.Clock.DeltaTime, pig.WinTimer, 4);
        f.W.Advance(1f);

        f.Construction.OnBulletCollisionTrigger();
        Assert.Equal(1.5f, pig.WinTimer);
        // The trigger has set 1.5 within the call, without a step. 1.44 s leaves 0.06 s, and the
        // next 0.1 s brings the win.
        f.W.Advance(1.44f);
        Assert.Equal(global::Game.States.Playing, State(f));
        f.W.Advance(0.1f);
        Assert.Equal(global::Game.States.Win, State(f));
    }

    [Fact]
    public void dropping_below_the_ground_loses_switches_to_camera_0_and_stops_the_countdown()
    {
        var (f, pig, _) = Build();
        using var _f = f;
        f.Construction.OnShootTrigger();
        f.W.Advance(1f);
        // Camera 2 is made live first, so finding camera 0 afterwards can only come from the loss.
        f.Scene.Rig.ChangeCamera(2);

        pig.Transform.Position = new Vector3(0, -0.01f, 0);
        f.Step();

        Assert.Equal(global::Game.States.Lose, State(f));
        Assert.Equal(0, f.Scene.LiveCamera());
        Assert.False(pig.IsCheckingForWin);
        // The pig is put back above the ground and given more than the full ten seconds, to show
        // that the stopped countdown does not resume and turn the loss into a win.
        pig.Transform.Position = new Vector3(0, 2, 0);
        f.W.Advance(12f);
        Assert.Equal(global::Game.States.Lose, State(f));
        // one outcome, named once
        Assert.Single(f.W.Logs.Entries, e => e.Message.StartsWith("level outcome", StringComparison.Ordinal));
        Assert.True(f.W.Logs.Contains("level outcome Lose: the pig fell below the ground", LogLevel.Info));
    }

    [Fact]
    public void a_pig_that_falls_after_the_win_leaves_the_win_standing()
    {
        var (f, pig, _) = Build();
        using var _f = f;
        f.Construction.OnShootTrigger();
        f.W.Advance(10.1f);
        Assert.Equal(global::Game.States.Win, State(f));

        // A drop like this loses during play; once the win stands, neither the state nor the
        // stored level may change.
        pig.Transform.Position = new Vector3(0, -5f, 0);
        f.Steps(3);

        Assert.Equal(global::Game.States.Win, State(f));
        Assert.Equal(2, f.Scene.Data.GetLevel());
    }

    [Fact]
    public void at_30_frames_a_second_each_countdown_step_takes_a_thirtieth()
    {
        var (f, pig, _) = Build();
        using var _f = f;
        f.Construction.OnShootTrigger();
        f.W.Step(1f / 30f);
        // The first value is taken as the base because the countdown already takes a share when it
        // is triggered. From there 30 steps of 1/30 s must remove one second.
        float after1 = pig.WinTimer;

        f.W.Steps(30, 1f / 30f);

        Assert.Equal(after1 - 1f, pig.WinTimer, 3);
    }

    [Fact]
    public void submit_switches_gravity_on_and_the_pig_joins_both_camera_groups()
    {
        var (f, pig, body) = Build();
        using var _f = f;
        Assert.False(body.UseGravity);
        // Index 0 means that the pig is the first member of each group.
        Assert.Equal(0, f.Scene.Rig.TargetGroupShoot.TargetGroup!.FindMember(pig.Transform));
        Assert.Equal(0, f.Scene.Rig.TargetGroupPig.TargetGroup!.FindMember(pig.Transform));

        f.Construction.SubmitConstruction();
        Assert.True(body.UseGravity);

        // Deactivating the whole object must take the pig out of both groups.
        pig.SceneObject.SetActive(false);
        Assert.Equal(-1, f.Scene.Rig.TargetGroupShoot.TargetGroup.FindMember(pig.Transform));
        Assert.Equal(-1, f.Scene.Rig.TargetGroupPig.TargetGroup.FindMember(pig.Transform));
    }
}
