namespace PigGuard.Engine;

/// <summary>
/// A subsystem plugged into a <see cref="World"/>'s frame (input, physics, tweens, camera rig, drawing...).
/// Each stage is called once per frame for every system, in the order the systems were added. Exceptions
/// escaping a stage are logged and the frame goes on.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The world this system was added to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>First thing in a frame: read input, advance gestures.</summary>
    public virtual void BeginFrame()
    {
    }

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds, after every <c>FixedUpdate</c> of the step.</summary>
    public virtual void FixedStep(float dt)
    {
    }

    /// <summary>After <c>Update</c> and the timed routines: advance tweens (scaled and real seconds of the frame).</summary>
    public virtual void AfterUpdate(float dt, float unscaledDt)
    {
    }

    /// <summary>After <c>LateUpdate</c>: the camera rig places the real camera.</summary>
    public virtual void AfterLateUpdate(float dt, float unscaledDt)
    {
    }

    /// <summary>Draw the frame.</summary>
    public virtual void Draw()
    {
    }

    /// <summary>Last in a frame, after the objects destroyed during it are gone.</summary>
    public virtual void EndFrame()
    {
    }

    /// <summary>The world is shutting down; release native resources.</summary>
    public virtual void Shutdown()
    {
    }
}
