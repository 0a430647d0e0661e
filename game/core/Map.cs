/*
 * Chains two delayed calls: camera 1 for 2.5 seconds, camera 0 for 1 more, then the state becomes
 * Playing, 3.5 seconds after the start. A change to Home runs the chain again.
 */
using Mervane;

/// <summary>The root of a level: runs the camera introduction, then starts play.</summary>
public class Map : MVBehaviour
{
    public const float INTRO_CAMERA_SECONDS = 2.5f;
    public const float INTRO_PLAY_SECONDS = 1.0f;

    protected override void Start()
    {
        game!.onStateChange.AddListener(OnStateChange, this);
        BeginIntroduction();
    }

    // made once, so that an introduction played again allocates nothing
    private Action? _endCameraIntro;
    private Action? _startPlaying;

    private void BeginIntroduction()
    {
        CameraControl.Current!.ChangeCamera(1);
        this.Invoke(_endCameraIntro ??= EndCameraIntro, INTRO_CAMERA_SECONDS);
    }

    private void EndCameraIntro()
    {
        CameraControl.Current!.ChangeCamera(0);
        this.Invoke(_startPlaying ??= StartPlaying, INTRO_PLAY_SECONDS);
    }

    private static void StartPlaying() => game!.state = Game.States.Playing;

    private void OnStateChange(Game.States state)
    {
        switch (state)
        {
            // The lose menu's retry and the win menu's next both set Home, so the introduction
            // begun here leads on to Playing without the home menu's play button.
            case Game.States.Home:
                BeginIntroduction();
                break;
            case Game.States.Win:
                CameraControl.Current!.ChangeCamera(0);
                break;
        }
    }
}
