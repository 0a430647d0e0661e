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

    private void BeginIntroduction()
    {
        CameraControl.Current!.ChangeCamera(1);
        this.Invoke(() =>
        {
            CameraControl.Current!.ChangeCamera(0);
            this.Invoke(() => game!.state = Game.States.Playing, INTRO_PLAY_SECONDS);
        }, INTRO_CAMERA_SECONDS);
    }

    private void OnStateChange(Game.States state)
    {
        switch (state)
        {
            case Game.States.Home:
                BeginIntroduction();
                break;
            case Game.States.Win:
                CameraControl.Current!.ChangeCamera(0);
                break;
        }
    }
}
