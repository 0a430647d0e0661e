using PigGuard.Engine;

namespace Mervane.Toolwright;

public static class MVEditorUtils
{
    /// <summary>Custom entries of the development debug window.</summary>
    public static Dictionary<string, string> debugWindowCustomDatas = new();

    static MVEditorUtils() => EngineStatics.RegisterReset(() => debugWindowCustomDatas = new Dictionary<string, string>());
}
