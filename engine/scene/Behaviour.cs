using System.Collections;

namespace PigGuard.Engine;

/// <summary>
/// A component with an enabled flag, lifecycle hooks and timed routines.
/// <para>Lifecycle, in this order:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active in its hierarchy. Every <c>Awake</c> of one
/// scene load or one instantiated template runs before any <c>Start</c> of it.</item>
/// <item><c>OnEnable</c>: each time the behaviour becomes enabled and active (right after <c>Awake</c> the first time).</item>
/// <item><c>Start</c>: once, before the first <c>Update</c> (or first physics step) after the first enable.</item>
/// <item>Per frame: physics steps (each <c>FixedUpdate</c>, the physics step, then <c>OnCollisionEnter</c> and
/// <c>OnTriggerEnter</c> reports), <c>Update</c>, timed routines, tweens, <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c>: when disabled, deactivated or destroyed while enabled.</item>
/// <item><c>OnDestroy</c>: when destroyed, if <c>Awake</c> ran. <see cref="EngineObject.Destroy"/> destroys at the end of the frame.</item>
/// </list>
/// <para><c>OnApplicationQuit</c> and <c>OnApplicationPause</c> go to every awoken behaviour; on quit the
/// quit notification reaches everyone before anything is destroyed.</para>
/// <para>An exception escaping a hook is logged with the object and the hook, and the frame goes on.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;

    /// <summary>Enabled behaviours on active objects get their per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshLifecycle();
        }
    }

    /// <summary>Enabled and on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal World? World => SceneObject.World;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>A contact began between one of this object's colliders and another (reported after the physics step).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Another collider entered a trigger of this object, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this behaviour. The routine runs to its first <c>yield</c> at once, then once
    /// per frame after <c>Update</c> as its waits allow. Yield <c>null</c> (next frame), <see cref="WaitSeconds"/>
    /// (scaled), <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>, another <see cref="IEnumerator"/> (run it to its end) or a <see cref="Routine"/>
    /// (wait for it). Timed waits resume at the earliest in the next frame. It ends silently (no further step,
    /// no <c>finally</c>) when this behaviour is destroyed or its object deactivated; turning only
    /// <see cref="Enabled"/> off does not stop it. An exception escaping a step is logged and ends the routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = World ?? throw new InvalidOperationException($"{this} is not in a world and cannot run routines");
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"routine not started: {GetType().Name} on '{Name}' is inactive");
            return Routine.Finished(this);
        }
        return world.Routines.Start(this, routine);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="seconds"/> from now (scaled game time, or real time),
    /// in the routine stage, exactly as a routine that waits once and then calls would: it ends silently, calling
    /// nothing, when this behaviour is destroyed, its object deactivated or <see cref="StopAllRoutines"/> called.
    /// Allocates nothing once a few calls have run (the delegate is the caller's: keep it in a field).
    /// </summary>
    public void CallLater(Action action, float seconds, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var world = World ?? throw new InvalidOperationException($"{this} is not in a world and cannot run routines");
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"routine not started: {GetType().Name} on '{Name}' is inactive");
            return;
        }
        world.Routines.StartCall(this, action, seconds, realTime);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World?.Routines.StopAll(this);

    // ---- dispatch, used by the world ----

    internal void CallAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.Awake on '{Name}'");
        }
    }

    internal void CallOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnEnable on '{Name}'");
        }
    }

    internal void CallStart()
    {
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.Start on '{Name}'");
        }
    }

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.Update on '{Name}'");
        }
    }

    internal void CallFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.FixedUpdate on '{Name}'");
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.LateUpdate on '{Name}'");
        }
    }

    internal void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnDisable on '{Name}'");
        }
    }

    internal void CallOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnDestroy on '{Name}'");
        }
    }

    internal void CallOnApplicationQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnApplicationQuit on '{Name}'");
        }
    }

    internal void CallOnApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnApplicationPause on '{Name}'");
        }
    }

    internal void CallOnCollisionEnter(Collision collision)
    {
        try
        {
            OnCollisionEnter(collision);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnCollisionEnter on '{Name}'");
        }
    }

    internal void CallOnTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnTriggerEnter on '{Name}'");
        }
    }

    /// <summary>Brings the hooks in line with the object's state: awake, enable, queue start, or disable.</summary>
    internal override void RefreshLifecycle()
    {
        if (IsDestroyed)
            return;
        var owner = SceneObject;
        var world = owner.World;
        if (world is null || world.IsBuilding)
            return;
        bool active = owner.ActiveInHierarchy;
        if (active && !Awoken)
        {
            Awoken = true;
            CallAwake();
            if (IsDestroyed || !owner.ActiveInHierarchy)
                return;
        }
        bool shouldBeEnabled = active && _enabled;
        if (shouldBeEnabled && !EnabledCalled)
        {
            EnabledCalled = true;
            world.Register(this);
            CallOnEnable();
        }
        else if (!shouldBeEnabled && EnabledCalled)
        {
            EnabledCalled = false;
            world.Unregister(this);
            CallOnDisable();
        }
        if (!active)
            world.Routines.StopAll(this);
    }

    internal override void RunDestroy()
    {
        var world = SceneObject.World;
        if (EnabledCalled)
        {
            EnabledCalled = false;
            world?.Unregister(this);
            CallOnDisable();
        }
        world?.Routines.StopAll(this);
        if (Awoken)
            CallOnDestroy();
    }
}
