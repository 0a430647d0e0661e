using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>Reads the raw input device once at the start of each frame (until the gesture layer takes it over).</summary>
public sealed class InputPump(IInputDevice device) : EngineSystem
{
    public IInputDevice Device { get; } = device;

    public override void BeginFrame() => Device.Poll();
}
