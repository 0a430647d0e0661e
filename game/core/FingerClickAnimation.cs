using PigGuard.Engine;

/// <summary>
/// Sets up the hand's animator in the scene: an idle state and a short press played on the "Click" trigger, so that
/// a template can give the hand its click without code of its own.
/// </summary>
public sealed class FingerClickAnimation : Behaviour
{
    public float depth = 0.2f;
    public float seconds = 0.25f;

    protected override void Awake()
    {
        var animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        if (animator.Parameters.Any(p => p.Name == "Click"))
            return;
        animator.AddParameter("Click", AnimatorParameterType.Trigger)
            .AddState("Idle")
            .AddState("Click", AnimationClip.Click(depth, seconds), "Idle")
            .AddTriggerTransition("Click", "Click");
    }
}
