using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The settings panel.</summary>
public class SettingManager : BaseManager
{
    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
