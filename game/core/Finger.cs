using Mervane;
using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// The tutorial hand: follows the pointer (plus <see cref="offset"/>, screen pixels), pulses, plays its click
/// animation on taps, and is shown on the first level only unless <see cref="alwaysShow"/>.
/// </summary>
public sealed class Finger : MVBehaviour
{
    private const float PulseAmount = 0.15f;
    private const float PulseSeconds = 0.75f;

    public bool animateFinger;
    public bool animateClick;
    public bool alwaysShow;
    // kept for the scenes that set it; the first-level rule follows from alwaysShow alone
    public bool firstLvlOnly;
    public Transform? finger;
    public Vector3 offset;
    public Animator? clickAnimator;

    protected override void Awake()
    {
        base.Awake();
        if (animateFinger)
            AnimateFinger();
        FingerStartConfig();
    }

    public void FingerStartConfig()
    {
        if (alwaysShow)
            finger!.SceneObject.SetActive(true);
        else
            finger!.SceneObject.SetActive(dataManager!.GetLevel() == 1);
    }

    /// <summary>Hides the hand; for scene events (a button's click bound in the scene).</summary>
    public void DesActivateFinger() => finger!.SceneObject.SetActive(false);

    protected override void Update()
    {
        // a hidden hand has nothing to play
        if (animateClick && Input.GetPointerDown() && finger!.SceneObject.ActiveInHierarchy)
            clickAnimator!.SetTrigger("Click");
    }

    // placed after this frame's pulse has scaled the hand's parent, so that the hand is drawn right under the pointer
    protected override void LateUpdate()
    {
        var p = Input.PointerPosition;
        finger!.Position = new Vector3(p.X, p.Y, 0f) + offset;
    }

    // there and back again, for ever
    private void AnimateFinger() =>
        Transform.ScaleTo(Transform.LocalScale + new Vector3(PulseAmount), PulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
}
