using System.Numerics;
using PigGuard.Engine;

/// <summary>The button that confirms the defence: grows in with the first drawn object, shrinks away on submit.</summary>
public sealed class SubmitButton : Behaviour, IAnimatedUI
{
    private const float TweenSeconds = 0.5f;

    public static SubmitButton? Current;

    // set by the level's submit: one submit per level, so the button stays away for the rest of it
    private bool _submitted;

    static SubmitButton() => EngineStatics.RegisterReset(() => Current = null);

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        ConstructionManager.Current!.OnSubmit += OnSubmitListener;
        // the click binding of the button on this object
        if (SceneObject.TryGetComponent<Button>(out var button))
            button.OnClick += Submit;
    }

    protected override void OnEnable() => Transform.LocalScale = Vector3.Zero;

    /// <summary>Grows the button in; after the level's submit it stays hidden (a tap then still builds an empty drawn wall).</summary>
    public void Show()
    {
        if (_submitted || ApproximatelyEqual(Transform.LocalScale, Vector3.One))
            return;
        Restart(Vector3.Zero, Vector3.One, Ease.OutQuad);
    }

    public void Hide()
    {
        if (ApproximatelyEqual(Transform.LocalScale, Vector3.Zero))
            return;
        Restart(Vector3.One, Vector3.Zero, Ease.InQuad);
    }

    /// <summary>Submits the defence; a second press (a double click while the button shrinks) does nothing.</summary>
    public void Submit()
    {
        if (_submitted)
            return;
        ConstructionManager.Current!.SubmitConstruction();
    }

    private void OnSubmitListener()
    {
        _submitted = true;
        Hide();
    }

    // An unfinished tween keeps running beside the new one; the newer one is advanced later and so has the last word.
    private void Restart(Vector3 from, Vector3 to, Ease ease)
    {
        Transform.LocalScale = from;
        Transform.ScaleTo(to, TweenSeconds).SetEase(ease);
    }

    private static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
