using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

/// <summary>
/// A step in which nothing is awake is replaced by the library's broad-phase update alone. Played side by side with
/// the whole step every time, a level must come out bit for bit the same: settling, a long sleep, a shot into the
/// sleeping pile, changes made to sleeping bodies through the scene and through the body, and a new body.
/// </summary>
public sealed class QuietStepTests
{
    private sealed record Replay(List<string> Frames, long QuietSteps);

    private static Replay Play(bool skip)
    {
        using var f = new PhysicsFixture();
        f.PhysicsWorld.SkipQuietSteps = skip;
        var bodies = new List<RigidBody>();
        var frames = new List<string>();
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.Steps(1);
                var sb = new System.Text.StringBuilder();
                foreach (var b in bodies)
                {
                    var t = b.Transform;
                    sb.Append(Bits(t.Position)).Append(Bits(t.Rotation)).Append(b.IsSleeping ? 's' : 'a').Append(';');
                }
                // and the broad phase's tree, which keeps rebalancing itself while everything sleeps
                var tree = f.PhysicsWorld.Native.DynamicTree;
                sb.Append("tree ").Append(tree.Root).Append(':');
                foreach (var node in tree.Nodes)
                {
                    sb.Append(node.Left).Append(',').Append(node.Right).Append(',').Append(node.Parent).Append(',')
                        .Append(Bits(node.ExpandedBox.Min)).Append(Bits(node.ExpandedBox.Max));
                    if (node.Proxy is Jitter2.Collision.Shapes.RigidBodyShape shape)
                        sb.Append('=').Append(f.PhysicsWorld.OwnerOf(shape)?.SceneObject.Name);
                    sb.Append('|');
                }
                frames.Add(sb.ToString());
            }
        }

        f.Floor();
        var ledge = f.Platform(new Vector3(-6, 1, 0), new Vector3(2, 0.2f, 2), "Ledge");
        for (int i = 0; i < 4; i++)
            bodies.Add(f.Box(new Vector3(3, 0.5f + i * 1.01f, 0), name: $"Box{i}").Body);
        var (_, wall, _) = f.Wall(new Vector3(-2, 0.6f, 0), 5, 0.6f);
        bodies.Add(wall);
        var (ballObj, ball) = f.Ball(new Vector3(-12, 0.3f, 0), 0.3f);
        ball.ContinuousDetection = true;
        bodies.Add(ball);

        Run(600);   // settle and sleep long enough for the broad phase to prune its sleeping pairs
        ball.Velocity = new Vector3(30f, 0f, 0f);
        Run(500);   // the shot through the wall into the pile, then rest again
        bodies[3].Transform.Position += new Vector3(0, 2, 0);
        Run(300);   // a sleeping box lifted through its transform
        ledge.Transform.Position = new Vector3(-6, 3, 0);
        bodies.Add(f.Box(new Vector3(-6, 4, 0), name: "Dropped").Body);
        Run(300);   // a static collider moved and a body added while the rest sleeps
        bodies[0].AddImpulse(new Vector3(0, 0, 3f));
        Run(150);
        bodies[1].WakeUp();
        Run(150);
        ballObj.SetActive(false);
        Run(200);   // a body taken away under nothing, then quiet again
        return new Replay(frames, f.PhysicsWorld.QuietSteps);
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x}{BitConverter.SingleToInt32Bits(v.Y):x}{BitConverter.SingleToInt32Bits(v.Z):x}";

    private static string Bits(Jitter2.LinearMath.JVector v) => Bits((Vector3)v);

    private static string Bits(Quaternion q) =>
        $"{BitConverter.SingleToInt32Bits(q.X):x}{BitConverter.SingleToInt32Bits(q.Y):x}{BitConverter.SingleToInt32Bits(q.Z):x}{BitConverter.SingleToInt32Bits(q.W):x}";

    [Fact]
    public void A_level_played_with_quiet_steps_skipped_matches_the_whole_step_every_frame()
    {
        var whole = Play(skip: false);
        var skipped = Play(skip: true);

        Assert.Equal(0, whole.QuietSteps);
        // the replay must really have slept: otherwise it proves nothing
        Assert.True(skipped.QuietSteps > 300, $"only {skipped.QuietSteps} steps were skipped");
        Assert.Equal(whole.Frames.Count, skipped.Frames.Count);
        for (int i = 0; i < whole.Frames.Count; i++)
            Assert.True(whole.Frames[i] == skipped.Frames[i], $"poses differ at frame {i}");
        // the shot did move things: a replay that never woke would match trivially
        Assert.NotEqual(whole.Frames[599], whole.Frames[1099]);
    }
}
