using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// Base of the publisher managers. Its two slots (the root manager and the cross-promotion box) are filled by
/// searching the scene at each manager's creation until both are found.
/// </summary>
public abstract class BaseManager : Behaviour
{
    private static MVManager? MVMANAGER;
    private static Ads? CROSSPROMO;

    public bool isQuitting;

    static BaseManager() => EngineStatics.RegisterReset(() =>
    {
        MVMANAGER = null;
        CROSSPROMO = null;
    });

    public static MVManager? mvManager
    {
        get => MVMANAGER.OrNull();
        set { }
    }

    public static Ads? crossPromo
    {
        get => CROSSPROMO.OrNull();
        set { }
    }

    public bool IsInit() => MVMANAGER.IsAlive() && CROSSPROMO.IsAlive();

    protected override void Awake()
    {
        if (IsInit())
            return;
        var world = SceneObject.World;
        if (world is null)
            return;
        foreach (var root in world.GetRootObjects())
        {
            if (!MVMANAGER.IsAlive())
                MVMANAGER = root.GetComponentInChildren<MVManager>(true);
            if (!CROSSPROMO.IsAlive())
                CROSSPROMO = root.GetComponentInChildren<Ads>(true);
            if (IsInit())
                return;
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
            OnDestroyNotQuitting();
    }

    protected virtual void OnDestroyNotQuitting()
    {
    }
}
