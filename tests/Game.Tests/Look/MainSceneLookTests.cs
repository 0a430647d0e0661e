/*
 * Plays one drawing level from loading the main scene to the win, driven by a scripted pointer,
 * and checks sights and sounds on the way. Clip names are gathered twice: from GameAudio's Played
 * event and from a recording audio backend that stands where the speakers would be. The input
 * system and the backend are put in place before the scene loads, and the event is subscribed
 * before the first frame is stepped. The pointer then draws a tent, presses submit and waits for
 * the outcome, after which the order of clips, the confetti and the music are checked.
 */
using System.Numerics;
using GameTests.Settings;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Look;

/// <summary>The drawing level played in the real main scene: what the player hears and sees along the way.</summary>
public sealed class MainSceneLookTests
{
    [Fact]
    public void a_won_drawing_level_sounds_stroke_button_shot_impact_and_win_in_order_and_bursts_once()
    {
        using var w = new GameTestWorld(repositoryContent: true);
        var pointer = new ScriptedInputDevice();
        w.World.AddSystem(new InputSystem(pointer));
        var speakers = new RecordingAudioBackend();
        // Set before the scene loads, so that sounds and music started by the scene reach the
        // recorder.
        PigGuard.Engine.Audio.Use(speakers);
        Assert.True(w.World.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")));
        var audio = GameAudio.Current!;
        var played = new List<string>();
        // Subscribed before any frame is stepped: the last check wants this list equal to the
        // backend's, so an effect played earlier would be missing here.
        audio.Played += played.Add;
        var game = Mervane.MVBehaviour.game!;
        // The level starts without a press. The limit of 400 frames keeps a start that hangs from
        // looping for ever.
        for (int i = 0; i < 400 && game.state != global::Game.States.Playing; i++)
            w.Step();
        // Gives the clouds time to drift, so that their texture offset is above zero when it is
        // read below.
        w.Advance(1f);

        // the level is dressed: a pig with its parts and a shadow, the backdrop's clouds drifting
        var pig = Pig.Current!;
        Assert.True(pig.GetComponent<PigLook>()!.Parts.Count > 10);
        Assert.NotNull(pig.GetComponent<BlobShadow>()!.Shadow);
        var clouds = w.World.Find("Backdrop/Clouds")!.GetComponent<MeshRenderer>()!;
        Assert.True(clouds.Materials[0]!.MainTextureOffset.X > 0f);
        Assert.NotNull(clouds.Materials[0]!.MainTexture);

        var camera = Mervane.MVBehaviour.cam!.mvCamera!;
        // The pointer works in screen pixels, so the depth that the camera returns is dropped.
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        // Two legs of a tent, up to a peak at 3.1 and down again, drawn as a wall for the ball to
        // hit.
        var corners = new[] { new Vector3(1.7f, 1.25f, 0), new Vector3(3.0f, 3.1f, 0), new Vector3(4.3f, 1.25f, 0) };
        pointer.Press(Screen(corners[0]));
        // The press gets a frame of its own before the pointer starts to move.
        w.Step();
        for (int leg = 0; leg < 2; leg++)
        {
            // Counting from 1 to 20 skips the point where the pointer already is and ends exactly
            // on the next corner.
            for (int k = 1; k <= 20; k++)
            {
                pointer.MoveTo(Screen(Vector3.Lerp(corners[leg], corners[leg + 1], k / 20f)));
                w.Step();
            }
        }
        pointer.Release();
        w.Steps(30);
        // a stroke of 40 frames scratches more than once
        Assert.True(played.Count(c => c == audio.StrokeClip) >= 2, string.Join(",", played));

        pointer.Press(SubmitButton.Current!.GetComponent<RectTransform>()!.ScreenRect.Center);
        w.Steps(2);
        pointer.Release();
        // Ends as soon as the state leaves Playing, by a win or a loss; the assert after it tells
        // which.
        for (int i = 0; i < 1500 && game.state == global::Game.States.Playing; i++)
            w.Step();
        Assert.Equal(global::Game.States.Win, game.state);
        w.Steps(5);

        // The number of stroke clips depends on how long the drawing takes, so they are left out
        // before the order is compared.
        var order = played.Where(c => c != audio.StrokeClip).ToList();
        Assert.Equal(audio.ButtonClip, order[0]);
        Assert.Equal(audio.ShootClip, order[1]);
        // the ball's first contact is the drawn wall
        Assert.Equal(audio.HitWallClip, order[2]);
        // Counted from the end, because the ball may hit more things between the first wall and
        // the win.
        Assert.Equal(audio.WinClip, order[^1]);
        Assert.DoesNotContain(audio.LoseClip, order);

        var burst = w.World.Find("WinBurst")!.GetComponent<WinBurst>()!;
        Assert.Equal(1, burst.Bursts);
        var confetti = burst.SceneObject.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(3, confetti.Length);
        Assert.All(confetti, c => Assert.True(c.ParticleCount > 0));
        // over the pig, rising
        Assert.True(Vector3.Distance(burst.Transform.Position, pig.Transform.Position + new Vector3(0, burst.Above, 0)) < 0.01f);
        // The mean height per particle system, then the mean of the three, so that a few falling
        // pieces do not decide the result.
        float risen = confetti.Average(c => Enumerable.Range(0, c.ParticleCount).Average(i => c.GetParticlePosition(i).Y));
        Assert.True(risen > burst.Transform.Position.Y + 0.3f, $"confetti at {risen}, burst at {burst.Transform.Position.Y}");
        var ball = w.World.FindFirst<BallImpact>()!;
        Assert.True(ball.ImpactCount >= 1);

        // every clip asked for was in the content and reached the speakers, and the music loop plays
        Assert.Equal(played, speakers.EffectsPlayed);
        Assert.Equal("playing", speakers.MusicState("Meadow"));
    }
}
