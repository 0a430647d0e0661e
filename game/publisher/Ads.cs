namespace Mervane.Toolwright;

/// <summary>
/// The cross-promotion box. Publisher managers find it through <see cref="BaseManager.crossPromo"/>; its video
/// requests and reports come with the connectivity and cross-promotion services.
/// </summary>
public class Ads : BaseManager
{
}
