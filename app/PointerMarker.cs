using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>Fixture behaviour: while the pointer is held, its object follows it at <see cref="Depth"/>; on release the fixture is done.</summary>
public sealed class PointerMarker : Behaviour
{
    public float Depth { get; set; } = 10f;

    public int Presses { get; private set; }

    protected override void Update()
    {
        var input = Input.Device;
        var camera = Camera.Main;
        if (camera is null)
            return;
        if (input.PointerDown)
            Presses++;
        if (input.PointerHeld || input.PointerDown)
            Transform.Position = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, Depth));
        if (input.PointerUp && Presses > 0)
            FixtureSignal.Finished = true;
    }
}
