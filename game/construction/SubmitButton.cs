using System.Numerics;
using PigGuard.Engine;

/// <summary>The button that confirms the defence: grows in with the first drawn object, shrinks away on submit.</summary>
public sealed class SubmitButton : Behaviour, IAnimatedUI
{
    private const float TweenSeconds = 0.5f;

    public static SubmitButton? Current;

    private Tween? _tween;

    static SubmitButton() => EngineStatics.RegisterReset(() => Current = null);

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        ConstructionManager.Current!.OnSubmit += Hide;
        // the click binding of the button on this object
        if (SceneObject.TryGetComponent<Button>(out var button))
            button.OnClick += Submit;
    }

    protected override void OnEnable() => Transform.LocalScale = Vector3.Zero;

    public void Show()
    {
        if (ApproximatelyEqual(Transform.LocalScale, Vector3.One))
            return;
        Restart(Vector3.Zero, Vector3.One, Ease.OutQuad);
    }

    public void Hide()
    {
        if (ApproximatelyEqual(Transform.LocalScale, Vector3.Zero))
            return;
        Restart(Vector3.One, Vector3.Zero, Ease.InQuad);
    }

    public void Submit() => ConstructionManager.Current!.SubmitConstruction();

    // A show caught during a hide (or the reverse) takes the button over: the unfinished tween would otherwise
    // keep writing the scale alongside the new one and could leave the button hidden after a show.
    private void Restart(Vector3 from, Vector3 to, Ease ease)
    {
        _tween?.Kill();
        Transform.LocalScale = from;
        _tween = Transform.ScaleTo(to, TweenSeconds).SetEase(ease);
    }

    private static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
