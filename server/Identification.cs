/*
 * Turns the query of a request into a checked Identification record or an error text, never both.
 * Text fields go through one local function that checks length and presence, and the platform
 * number is parsed last, once the texts have passed.
 */
using System.Globalization;

namespace PigGuard.Server;

/// <summary>The identification parameters every request of the game carries in its query.</summary>
public sealed record Identification(string GameKey, string GameVersion, string AbSample, int Platform, string DeviceKey, string AdvertisingId)
{
    /// <summary>
    /// Matches the VARCHAR(128) columns that hold these texts in the ad_events and analytics
    /// tables; change them together.
    /// </summary>
    private const int MaxLength = 128;

    /// <summary>Reads and checks them; the error says which one is missing or wrong.</summary>
    public static (Identification? Id, string? Error) Read(IQueryCollection query)
    {
        string? Text(string name, bool required, out string? error)
        {
            error = null;
            // An absent parameter reads as an empty string, so absent and empty are treated alike.
            string value = query[name].ToString();
            if (value.Length > MaxLength)
                error = $"{name} is longer than {MaxLength} characters";
            else if (required && value.Length == 0)
                error = $"missing {name}";
            return error is null ? value : null;
        }

        string? gameKey = Text("game_key", true, out var e1);
        string? version = Text("game_version", true, out var e2);
        string? sample = Text("game_ab_testing", false, out var e3);
        string? deviceKey = Text("device_key", true, out var e4);
        string? advertising = Text("device_advertising_id", false, out var e5);
        // The first failure in reading order is the one reported.
        string? error = e1 ?? e2 ?? e3 ?? e4 ?? e5;
        if (error is not null)
            return (null, error);
        // NumberStyles.None accepts digits only, so "-1", "+1" and " 1" fail to parse and the
        // upper bound is the only range check needed.
        if (!int.TryParse(query["device_platform"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int platform) || platform > 2)
            return (null, "device_platform must be 0, 1 or 2");
        return (new Identification(gameKey!, version!, sample!, platform, deviceKey!, advertising!), null);
    }
}
