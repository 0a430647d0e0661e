using Mervane;
using System.Numerics;
using PigGuard.Engine;

/// <summary>The one place where play receives the finger: turns the pan's state changes into begin, execute and end events.</summary>
public sealed class MouseManager : MVBehaviour
{
    public static MouseManager? Current;

    private PanGesture? _pan;

    static MouseManager() => EngineStatics.RegisterReset(() => Current = null);

    public event Action<PanGesture>? OnGestureBegin;

    public event Action<PanGesture>? OnGestureExecute;

    public event Action<PanGesture>? OnGestureEnd;

    public event Action? OnGestureBeginCallback;

    public event Action? OnGestureExecuteCallback;

    public event Action? OnGestureEndCallback;

    protected override void Awake()
    {
        Current = this;
        InitPan();
    }

    public Vector2 GetPanFocusPos() => _pan!.Focus;

    /// <summary>Listeners on the six gesture events together: flat from level to level when every level unsubscribes.</summary>
    internal int ListenerCount =>
        Count(OnGestureBegin) + Count(OnGestureExecute) + Count(OnGestureEnd)
        + Count(OnGestureBeginCallback) + Count(OnGestureExecuteCallback) + Count(OnGestureEndCallback);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    // A hub that is gone takes its recogniser with it, so that a later hub is the only one to hear the finger.
    protected override void OnDestroy()
    {
        if (_pan is not null)
        {
            _pan.StateUpdated -= OnPanStateUpdated;
            Gestures.Remove(_pan);
        }
        base.OnDestroy();
    }

    private void InitPan()
    {
        _pan = new PanGesture();
        // begin at touch-down, without any travel
        _pan.StartThreshold = 0f;
        _pan.StateUpdated += OnPanStateUpdated;
        Gestures.Add(_pan);
        Gestures.ShowTouchMarkers = false;
    }

    private void OnPanStateUpdated(Gesture pan)
    {
        if (game!.state != Game.States.Playing)
            return;
        switch (_pan!.State)
        {
            case GestureState.Ended:
                OnGestureEnd.InvokeNotNull(_pan);
                OnGestureEndCallback.InvokeNotNull();
                break;
            case GestureState.Executing:
                OnGestureExecute.InvokeNotNull(_pan);
                OnGestureExecuteCallback.InvokeNotNull();
                break;
            case GestureState.Began:
                OnGestureBegin.InvokeNotNull(_pan);
                OnGestureBeginCallback.InvokeNotNull();
                break;
        }
    }
}
