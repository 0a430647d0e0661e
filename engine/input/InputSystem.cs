namespace PigGuard.Engine;

/// <summary>
/// The input stage of the frame. At the start of every frame it polls the device in use
/// (<see cref="Input.Device"/>), routes the pointer to the UI (<see cref="UiSystem"/>) and then to the global
/// gesture list (<see cref="Gestures"/>). A touch that went down on a button belongs to the button for its
/// whole length and gestures never see it; every other touch reaches the gestures, including one that went
/// down on an element that only listens for pointer-down.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private bool _captured;

    /// <summary>With a <paramref name="device"/>, makes it the device in use.</summary>
    public InputSystem(IInputDevice? device = null)
    {
        if (device is not null)
            Input.Device = device;
    }

    public override void BeginFrame()
    {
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
}
