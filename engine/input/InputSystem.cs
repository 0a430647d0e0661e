namespace PigGuard.Engine;

/// <summary>
/// The input stage of the frame. At the start of every frame it polls the device in use
/// (<see cref="Input.Device"/>), routes the pointer to the UI (<see cref="UiSystem"/>) and then to the global
/// gesture list (<see cref="Gestures"/>). A touch that went down on a button belongs to the button for its
/// whole length and gestures never see it; every other touch reaches the gestures, including one that went
/// down on an element that only listens for pointer-down.
/// <para>While <see cref="Gestures.ShowTouchMarkers"/> is on, a marker is drawn under a held pointer, over the UI.</para>
/// </summary>
public sealed class InputSystem : EngineSystem, IScreenDrawer
{
    /// <summary>Touch marker size in screen pixels.</summary>
    public const float MarkerSize = 48f;

    private bool _captured;
    private RenderSystem? _renderer;

    /// <summary>With a <paramref name="device"/>, makes it the device in use.</summary>
    public InputSystem(IInputDevice? device = null)
    {
        if (device is not null)
            Input.Device = device;
    }

    /// <summary>Touch markers go over everything else on the screen.</summary>
    public int DrawOrder => int.MaxValue;

    public override void BeginFrame()
    {
        if (_renderer is null)
        {
            _renderer = World.GetSystem<RenderSystem>();
            _renderer?.AddScreenDrawer(this);
        }
        var device = Input.Device;
        device.Poll();
        var position = device.PointerPosition;
        bool down = device.PointerDown, held = device.PointerHeld, up = device.PointerUp;

        var ui = World.GetSystem<UiSystem>();
        bool capturedByUi = ui is not null && ui.RoutePointer(position, down, held, up);
        if (ui is null)
            Input.IsPointerOverUi = false;
        if (down)
            _captured = capturedByUi;

        Gestures.Process(new PointerSample(position, down, held, up, _captured));

        if (up || !held)
            _captured = false;
    }

    /// <summary>Draws the touch marker: a translucent diamond centred on the held pointer.</summary>
    public void DrawScreen(IGraphicsBackend backend)
    {
        if (!Gestures.ShowTouchMarkers || !Input.GetPointerHeld())
            return;
        var p = Input.PointerPosition;
        const float half = MarkerSize / 2;
        backend.DrawRectangle(new Rect(p.X - half, p.Y - half, MarkerSize, MarkerSize), new Color(1f, 1f, 1f, 0.5f), new System.Numerics.Vector2(half, half), 45f);
    }

    public override void Shutdown()
    {
        _renderer?.RemoveScreenDrawer(this);
        _renderer = null;
    }
}
