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
        var speakers = new RecordingAudioBackend();
        PigGuard.Engine.Audio.Use(speakers);
        GameAudio audio = null!;
        var played = new List<string>();
        var play = MainScenePlay.Start(w, () =>
        {
            audio = GameAudio.Current!;
            audio.Played += played.Add;
        });
        var game = play.Game;

        // the level is dressed: a pig with its parts and a shadow, the backdrop's clouds drifting
        var pig = Pig.Current!;
        Assert.True(pig.GetComponent<PigLook>()!.Parts.Count > 10);
        Assert.NotNull(pig.GetComponent<BlobShadow>()!.Shadow);
        var clouds = w.World.Find("Backdrop/Clouds")!.GetComponent<MeshRenderer>()!;
        Assert.True(clouds.Materials[0]!.MainTextureOffset.X > 0f);
        Assert.NotNull(clouds.Materials[0]!.MainTexture);

        play.DrawTent();
        // a stroke of 40 frames scratches more than once
        Assert.True(played.Count(c => c == audio.StrokeClip) >= 2, string.Join(",", played));

        play.SubmitAndPlayOut();
        Assert.Equal(global::Game.States.Win, game.state);
        w.Steps(5);

        var order = played.Where(c => c != audio.StrokeClip).ToList();
        Assert.Equal(audio.ButtonClip, order[0]);
        Assert.Equal(audio.ShootClip, order[1]);
        // the ball's first contact is the drawn wall
        Assert.Equal(audio.HitWallClip, order[2]);
        Assert.Equal(audio.WinClip, order[^1]);
        Assert.DoesNotContain(audio.LoseClip, order);

        var burst = w.World.Find("WinBurst")!.GetComponent<WinBurst>()!;
        Assert.Equal(1, burst.Bursts);
        var confetti = burst.SceneObject.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(3, confetti.Length);
        Assert.All(confetti, c => Assert.True(c.ParticleCount > 0));
        // over the pig, rising
        Assert.True(Vector3.Distance(burst.Transform.Position, pig.Transform.Position + new Vector3(0, burst.Above, 0)) < 0.01f);
        float risen = confetti.Average(c => Enumerable.Range(0, c.ParticleCount).Average(i => c.GetParticlePosition(i).Y));
        Assert.True(risen > burst.Transform.Position.Y + 0.3f, $"confetti at {risen}, burst at {burst.Transform.Position.Y}");
        var ball = w.World.FindFirst<BallImpact>()!;
        Assert.True(ball.ImpactCount >= 1);

        // every clip asked for was in the content and reached the speakers, and the music loop plays
        Assert.Equal(played, speakers.EffectsPlayed);
        Assert.Equal("playing", speakers.MusicState("Meadow"));
    }
}
