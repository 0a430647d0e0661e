namespace PigGuard.Engine;

public sealed partial class World
{
    private static readonly Action<Behaviour> _callUpdate = static b => b.CallUpdate();
    private static readonly Action<Behaviour> _callFixedUpdate = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> _callLateUpdate = static b => b.CallLateUpdate();

    private double _lastRealSeconds;
    private bool _inFrame;
    private bool _quitRequested;
    private bool _frameOpened;

    /// <summary>
    /// Raised at the very end of every frame of every world, and after <see cref="Quit"/>. The preference store
    /// writes its changes here. Not cleared by the static reset: subscribers own their subscription.
    /// </summary>
    public static event Action? AnyFrameEnded;

    /// <summary>Runs one frame with the real time passed since the last frame, read from <see cref="RealTime"/>.</summary>
    public void Tick()
    {
        double now = RealTime.Seconds;
        float dt = (float)(now - _lastRealSeconds);
        _lastRealSeconds = now;
        Tick(dt);
    }

    /// <summary>True between <see cref="OpenFrame(float)"/> and the <see cref="Tick(float)"/> that finishes that frame.</summary>
    public bool IsFrameOpen => _frameOpened;

    /// <summary>
    /// Runs the opening of the next frame now: the clock moves on by <paramref name="realSeconds"/>, every pending
    /// <c>Start</c> runs and the main-thread posts are delivered. The next <see cref="Tick(float)"/> runs the rest of
    /// that frame (input onwards) and ignores its own time. For a world whose first frame can begin on the thread
    /// that built it while the window that will draw it is still opening; the thread that ticks takes the world
    /// over only after this returns.
    /// </summary>
    public void OpenFrame(float realSeconds)
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(World));
        if (_frameOpened)
            throw new InvalidOperationException("a frame is already open: tick it first");
        _inFrame = true;
        Clock.BeginFrame(realSeconds);
        FlushStarts();
        MainThread.RunPending();
        _frameOpened = true;
    }

    /// <summary><see cref="OpenFrame(float)"/> with the real time passed since the last frame, read from <see cref="RealTime"/>.</summary>
    public void OpenFrame()
    {
        double now = RealTime.Seconds;
        float dt = (float)(now - _lastRealSeconds);
        _lastRealSeconds = now;
        OpenFrame(dt);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>: input, physics steps (each <c>FixedUpdate</c>, the step,
    /// contact reports), <c>Update</c>, timed routines, tweens, <c>LateUpdate</c>, the camera rig, drawing,
    /// end-of-frame routines, and last the objects destroyed during the frame. After <see cref="OpenFrame(float)"/> it
    /// finishes the opened frame instead, whose time was given there.
    /// </summary>
    public void Tick(float realSeconds)
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(World));
        if (_frameOpened)
        {
            _frameOpened = false;
        }
        else
        {
            _inFrame = true;
            Clock.BeginFrame(realSeconds);
            FlushStarts();
            MainThread.RunPending();
        }

        RunSystems(static (s, _) => s.BeginFrame(), "BeginFrame");

        while (Clock.TryBeginFixedStep())
        {
            _fixed.Walk(_callFixedUpdate);
            float step = Clock.FixedDeltaTime;
            for (int i = 0; i < _systems.Count; i++)
            {
                var s = _systems[i];
                try
                {
                    s.FixedStep(step);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{s.GetType().Name}.FixedStep");
                }
            }
            Clock.EndFixedStep();
            FlushStarts();
        }

        _update.Walk(_callUpdate);
        Routines.Step(endOfFrame: false);
        RunSystems(static (s, c) => s.AfterUpdate(c.DeltaTime, c.UnscaledDeltaTime), "AfterUpdate");
        _late.Walk(_callLateUpdate);
        RunSystems(static (s, c) => s.AfterLateUpdate(c.DeltaTime, c.UnscaledDeltaTime), "AfterLateUpdate");
        RunSystems(static (s, _) => s.Draw(), "Draw");
        Routines.Step(endOfFrame: true);
        FlushDestroys();
        RunSystems(static (s, _) => s.EndFrame(), "EndFrame");
        _inFrame = false;
        if (_quitRequested)
        {
            // a hook asked to quit: the frame was allowed to finish first
            Quit();
            return;
        }
        RaiseFrameEnded();
    }

    /// <summary>Runs the <c>Start</c> of every behaviour enabled since the last flush, including ones enabled by those starts.</summary>
    public void FlushStarts()
    {
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.StartQueued = false;
            // one disabled before its start ran is queued again when enabled
            if (b.Started || b.IsDestroyed || !b.EnabledCalled)
                continue;
            b.Started = true;
            b.CallStart();
        }
        _pendingStarts.Clear();
    }

    /// <summary>Sends the pause notification to every awoken behaviour (the window lost focus or was minimised).</summary>
    public void Pause(bool paused)
    {
        foreach (var b in AllAwokenBehaviours())
            b.CallOnApplicationPause(paused);
    }

    /// <summary>
    /// Quits: every awoken behaviour gets the quit notification first, then every object is destroyed
    /// (disable and destroy hooks), then the systems shut down and <see cref="AnyFrameEnded"/> is raised once
    /// more so that the preference store writes what the quit hooks changed. Called from inside a frame, the
    /// quit happens when that frame has finished.
    /// </summary>
    public void Quit()
    {
        if (_quitting || IsDisposed)
            return;
        if (_inFrame)
        {
            _quitRequested = true;
            return;
        }
        _quitting = true;
        foreach (var b in AllAwokenBehaviours())
            b.CallOnApplicationQuit();
        Dispose();
        RaiseFrameEnded();
    }

    private List<Behaviour> AllAwokenBehaviours()
    {
        var all = new List<Behaviour>();
        foreach (var root in _roots.ToArray())
            root.GetComponentsInChildren(all, includeInactive: true);
        all.RemoveAll(static b => !b.Awoken || b.IsDestroyed);
        return all;
    }

    private void FlushDestroys()
    {
        // destroying can queue more (an OnDestroy destroying something else): loop until quiet
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
                EngineObject.DestroyImmediate(obj);
        }
    }

    private void RunSystems(Action<EngineSystem, Clock> stage, string name)
    {
        // by index: a stage may add a system (a tween callback creating an object that needs physics)
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                stage(s, Clock);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{s.GetType().Name}.{name}");
            }
        }
    }

    private static void RaiseFrameEnded()
    {
        try
        {
            AnyFrameEnded?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "end of frame");
        }
    }
}
