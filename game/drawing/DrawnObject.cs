using Mervane;
using PigGuard.Engine;

/// <summary>Drawn content (a wall, a placed beam): shows the submit button when it appears, goes away with the level on Home.</summary>
public sealed class DrawnObject : MVBehaviour
{
    protected override void Start()
    {
        game!.onStateChange.AddListener(OnStateChangeListener);
        SubmitButton.Current!.Show();
    }

    private void OnStateChangeListener(Game.States state)
    {
        if (state == Game.States.Home)
            EngineObject.Destroy(SceneObject);
    }
}
