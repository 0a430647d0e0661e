using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The localisation tables.</summary>
public class I18nManager : BaseManager
{
}
