namespace PigGuard.Engine;

/// <summary>
/// The running scene: its root objects, the objects kept across scene loads, the systems plugged into the
/// frame, and the frame itself (<see cref="Tick(float)"/>). The latest world created is
/// <see cref="Current"/>, where new objects go when no world is named.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly BehaviourList _update = new(static b => ref b.UpdateSlot);
    private readonly BehaviourList _fixed = new(static b => ref b.FixedSlot);
    private readonly BehaviourList _late = new(static b => ref b.LateSlot);
    private int _building;
    private bool _quitting;

    static World() => EngineStatics.RegisterReset(() => Current = null);

    public World(IRealTimeSource? realTime = null)
    {
        RealTime = realTime ?? new StopwatchTimeSource();
        Clock = new Clock();
        Routines = new RoutineRunner(Clock);
        _lastRealSeconds = RealTime.Seconds;
        Current = this;
    }

    /// <summary>The world new objects are created in when none is named.</summary>
    public static World? Current { get; private set; }

    /// <summary>
    /// Makes <paramref name="previous"/> current again if <paramref name="made"/> is still current: for a world made to
    /// work on the side (a warm-up), which must not become the one the game's new objects go to.
    /// </summary>
    internal static void RestoreCurrent(World? previous, World made)
    {
        if (Current == made)
            Current = previous;
    }

    public Clock Clock { get; }

    /// <summary>Real time for <see cref="Tick()"/>; tests pass a <see cref="ManualTimeSource"/>.</summary>
    public IRealTimeSource RealTime { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>True while a template or scene is being built: creation hooks wait for the build to finish.</summary>
    public bool IsBuilding => _building > 0;

    /// <summary>True once <see cref="Quit"/> began.</summary>
    public bool IsQuitting => _quitting;

    public bool IsDisposed { get; private set; }

    /// <summary>Every root object, persistent ones included, in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.World = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : EngineSystem => GetSystem<T>() ?? AddSystem(create());

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---- roots and searches ----

    /// <summary>The roots of the active scene, in scene order, into <paramref name="results"/>.</summary>
    public List<SceneObject> GetRootObjects(List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>(_roots.Count);
        results.AddRange(_roots);
        return results;
    }

    /// <summary>The first <typeparamref name="T"/> in the scene, roots in order, each searched depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // searching changes no roots: no copy of the list
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Appends every <typeparamref name="T"/> in the scene to <paramref name="results"/> (a list kept by the caller).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The object at a slash-separated path of names from a root ("Game/Menus/Home"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in _roots)
        {
            if (root.Name != parts[0])
                continue;
            if (parts.Length == 1)
                return root;
            var t = root.Transform.Find(parts[1]);
            if (t is not null)
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>Keeps <paramref name="obj"/> (moved to the roots) when another scene is loaded.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.World != this)
            throw new InvalidOperationException($"{obj} is not in this world");
        if (obj.Transform.Parent is not null)
            obj.Transform.SetParent(null, true);
        obj.IsPersistent = true;
    }

    /// <summary>Destroys, at once, every root that is not kept across loads.</summary>
    public void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsPersistent)
                EngineObject.DestroyImmediate(root);
        }
    }

    // ---- building ----

    /// <summary>
    /// Suspends creation hooks until the returned scope ends; then every object built under it that is active
    /// runs <c>Awake</c> and <c>OnEnable</c>, all before any <c>Start</c>.
    /// </summary>
    public BuildScope BeginBuild() => new(this);

    public readonly struct BuildScope : IDisposable
    {
        private readonly World _world;
        private readonly List<SceneObject> _built;

        internal BuildScope(World world)
        {
            _world = world;
            _built = world._spareBuildLists.Count > 0 ? world._spareBuildLists.Pop() : new List<SceneObject>();
            world._building++;
            world._buildStack.Add(_built);
        }

        /// <summary>Marks a root of what this scope builds; its subtree is brought to life when the scope ends.</summary>
        public void Add(SceneObject root) => _built.Add(root);

        public void Dispose()
        {
            _world._buildStack.Remove(_built);
            _world._building--;
            if (_world._building > 0)
            {
                // an outer build brings these to life with its own objects
                if (_world._buildStack.Count > 0)
                    _world._buildStack[^1].AddRange(_built);
            }
            else
            {
                for (int i = 0; i < _built.Count; i++)
                {
                    var root = _built[i];
                    if (root.IsAlive())
                        root.RefreshSubtree();
                }
            }
            _built.Clear();
            _world._spareBuildLists.Push(_built);
        }
    }

    private readonly List<List<SceneObject>> _buildStack = new();
    private readonly Stack<List<SceneObject>> _spareBuildLists = new();

    // ---- bookkeeping called by objects ----

    /// <summary>Objects created in this world so far (benchmarks tell the frames that create objects by it).</summary>
    internal long ObjectsCreated;

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        if (_building > 0 && _buildStack.Count > 0)
            _buildStack[^1].Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        // from the end: a new object (an instantiated copy) is a root until it is parented, and is the last one
        int i = _roots.LastIndexOf(obj);
        if (i >= 0)
            _roots.RemoveAt(i);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void Register(Behaviour b)
    {
        var mask = HookMasks.Of(b.GetType());
        if ((mask & HookMask.Update) != 0)
            _update.Add(b, ref b.UpdateSlot);
        if ((mask & HookMask.FixedUpdate) != 0)
            _fixed.Add(b, ref b.FixedSlot);
        if ((mask & HookMask.LateUpdate) != 0)
            _late.Add(b, ref b.LateSlot);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        _update.Remove(ref b.UpdateSlot);
        _fixed.Remove(ref b.FixedSlot);
        _late.Remove(ref b.LateSlot);
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (IsDisposed)
        {
            EngineObject.DestroyImmediate(obj);
            return;
        }
        if (!_destroyQueue.Contains(obj))
            _destroyQueue.Add(obj);
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        foreach (var root in _roots.ToArray())
            EngineObject.DestroyImmediate(root);
        _destroyQueue.Clear();
        foreach (var s in _systems.ToArray())
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{s.GetType().Name}.Shutdown");
            }
        }
        Routines.Clear();
        _update.Clear();
        _fixed.Clear();
        _late.Clear();
        IsDisposed = true;
        if (Current == this)
            Current = null;
    }
}
