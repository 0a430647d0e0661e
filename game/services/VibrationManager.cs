using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// Haptic feedback. A desktop has no haptics: an impact honours the player's vibration switch and is reported
/// through <see cref="ImpactPlayed"/>, nothing else happens.
/// </summary>
public class VibrationManager : BaseManager
{
    /// <summary>Raised for each impact played (switch on), with its duration in seconds and its tag.</summary>
    public event Action<float, string>? ImpactPlayed;

    /// <summary>One light impact of <paramref name="duration"/> seconds, when vibration is on.</summary>
    public void LightImpact(float duration, string tag)
    {
        if (!(mvManager?.dataManager?.GetVibration() ?? true))
            return;
        ImpactPlayed?.Invoke(duration, tag ?? "");
    }
}
