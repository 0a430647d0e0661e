namespace PigGuard.Engine;

/// <summary>
/// A clickable element. A press on it belongs to it alone (the gestures never see it); letting go over it raises
/// <see cref="OnClick"/> when <see cref="Interactable"/>. While pressed with the pointer over it, its
/// <see cref="TargetGraphic"/> (its own graphic by default) is tinted with <see cref="PressedColor"/>; while not
/// interactable, with <see cref="DisabledColor"/>. A non-interactable button still owns the presses on it.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _over;

    static Button() => EngineStatics.RegisterReset(() => AnyClicked = null);

    /// <summary>Raised during the input stage of the frame in which a click was let go. Listener exceptions are logged.</summary>
    public event Action? OnClick;

    /// <summary>Raised before the <see cref="OnClick"/> of any button, for what every button does alike (its sound).</summary>
    public static event Action<Button>? AnyClicked;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic that shows the tint; null uses the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Pressed with the pointer over it.</summary>
    public bool IsPressed => _pressed && _over;

    /// <summary>Raises <see cref="OnClick"/> as if clicked (ignores <see cref="Interactable"/>).</summary>
    public void Click()
    {
        try
        {
            AnyClicked?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"click of '{Name}'");
        }
        var handlers = OnClick;
        if (handlers is null)
            return;
        // the delegate is a snapshot already; walking it allocates no array
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"click of '{Name}'");
            }
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data)
    {
        _pressed = _interactable;
        _over = true;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData data)
    {
        _pressed = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data)
    {
        if (_interactable)
            Click();
    }

    /// <summary>While a press on this button is held: whether the pointer is over it.</summary>
    internal void SetPointerOver(bool over)
    {
        if (_over == over)
            return;
        _over = over;
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (IsDestroyed)
            return;
        var target = TargetGraphic.OrNull() ?? GetComponent<Graphic>();
        if (target is null)
            return;
        target.Tint = !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
