namespace PigGuard.Engine;

/// <summary>
/// The ad network of this run. The ads controller installs one when it is created (the house network on the
/// desktop); a test may install its own first.
/// </summary>
public static class AdNetworks
{
    private static IAdNetwork? _current;

    static AdNetworks() => EngineStatics.RegisterReset(() =>
    {
        (_current as IDisposable)?.Dispose();
        _current = null;
    });

    public static IAdNetwork? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>Opens the network's developer screen listing each format's state; false when the network has none.</summary>
    public static bool ShowMediationDebugger()
    {
        if (_current is not IMediationDebugger debugger)
            return false;
        debugger.ShowMediationDebugger();
        return true;
    }
}

/// <summary>A network that has a developer screen listing the state of every ad unit.</summary>
public interface IMediationDebugger
{
    void ShowMediationDebugger();

    bool IsMediationDebuggerShown { get; }
}
