namespace PigGuard.Engine;

/// <summary>How the house ad network behaves. Times are real seconds; rates are chances from 0 to 1.</summary>
public sealed class HouseAdSettings
{
    /// <summary>Time a load takes before it answers (loaded or failed).</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Chance that a load fails.</summary>
    public float LoadFailureRate { get; init; }

    /// <summary>Chance that showing a ready full-screen ad fails.</summary>
    public float DisplayFailureRate { get; init; }

    /// <summary>Time before the close button of a full-screen ad appears.</summary>
    public float CloseButtonDelay { get; init; } = 3f;

    /// <summary>Time a rewarded ad must stay on screen before its reward is granted.</summary>
    public float RewardedSeconds { get; init; } = 6f;

    /// <summary>Time a banner shows one campaign before the next one (0: never rotates).</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;

    public ConsentDialogState ConsentDialogState { get; init; } = ConsentDialogState.Applies;

    public string CountryCode { get; init; } = "";

    /// <summary>The reward a rewarded ad grants.</summary>
    public AdReward Reward { get; init; } = new("coins", 1);

    /// <summary>The settings with every value brought into its range; a bad value is logged.</summary>
    public HouseAdSettings Checked()
    {
        return new HouseAdSettings
        {
            LoadSeconds = NonNegative(LoadSeconds, 1f, nameof(LoadSeconds)),
            LoadFailureRate = Rate(LoadFailureRate, nameof(LoadFailureRate)),
            DisplayFailureRate = Rate(DisplayFailureRate, nameof(DisplayFailureRate)),
            CloseButtonDelay = NonNegative(CloseButtonDelay, 3f, nameof(CloseButtonDelay)),
            RewardedSeconds = NonNegative(RewardedSeconds, 6f, nameof(RewardedSeconds)),
            BannerRefreshSeconds = NonNegative(BannerRefreshSeconds, 30f, nameof(BannerRefreshSeconds)),
            ConsentDialogState = Enum.IsDefined(ConsentDialogState) ? ConsentDialogState : Fallback(ConsentDialogState.Unknown, nameof(ConsentDialogState)),
            CountryCode = CountryCode ?? "",
            Reward = Reward ?? new AdReward("coins", 1),
        };
    }

    private static float NonNegative(float value, float fallback, string name) =>
        float.IsFinite(value) && value >= 0f ? value : Fallback(fallback, name);

    private static float Rate(float value, string name) =>
        float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Fallback(0f, name);

    private static T Fallback<T>(T value, string name)
    {
        Log.Warning($"ads: setting {name} out of range; using {value}");
        return value;
    }
}
