/*
 * Turns the catalogue file into two lists of campaigns, one for full-screen ads and one for
 * banners, from which the ad network picks by index. Load reads the file, Parse takes the network
 * name and walks the campaign list, and ReadCampaign checks one entry at a time. The constructor
 * then splits the accepted entries by format; it checks nothing itself, so the rules for a
 * campaign live in ReadCampaign alone. An unreadable file or a bad entry ends in a warning and
 * fewer campaigns, not in an exception.
 */
using System.Text.Json;

namespace PigGuard.Engine;

/// <summary>
/// The campaigns of the house network, read from a JSON file:
/// <c>{"network": "...", "campaigns": [{"name", "format": "fullscreen"|"banner", "picture", "link", "revenue"}]}</c>.
/// A campaign with a missing name or picture, a link that is not http or https, or a negative or non-finite
/// revenue is skipped with a log line; a file that cannot be read gives an empty catalogue, so every load fails
/// with "no fill" and the game goes on without ads.
/// </summary>
public sealed class HouseAdCatalogue
{
    public const string FileName = "catalogue.json";
    public const string DefaultNetworkName = "House";

    private readonly List<HouseCampaign> _fullScreen = new();
    private readonly List<HouseCampaign> _banner = new();

    public HouseAdCatalogue(string folder, string networkName, IEnumerable<HouseCampaign> campaigns)
    {
        Folder = folder;
        NetworkName = networkName;
        // File order is kept within each list, which matters because campaigns are shown in
        // rotation by index.
        foreach (var c in campaigns)
            (c.Format == HouseAdFormat.Banner ? _banner : _fullScreen).Add(c);
    }

    /// <summary>The folder the pictures are found in.</summary>
    public string Folder { get; }

    public string NetworkName { get; }

    public IReadOnlyList<HouseCampaign> FullScreen => _fullScreen;

    public IReadOnlyList<HouseCampaign> Banner => _banner;

    public IReadOnlyList<HouseCampaign> Of(HouseAdFormat format) => format == HouseAdFormat.Banner ? _banner : _fullScreen;

    /// <summary>
    /// Path.Combine would drop Folder if the picture were a rooted path; ReadCampaign refuses such
    /// pictures.
    /// </summary>
    public string PicturePath(HouseCampaign campaign) => Path.Combine(Folder, campaign.Picture);

    /// <summary>Reads <c>catalogue.json</c> in <paramref name="folder"/>.</summary>
    public static HouseAdCatalogue Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // The document is disposed on return, so Parse must copy out what it needs and keep no
            // JsonElement.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return Parse(folder, doc.RootElement, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A missing file or folder also arrives here, as both exceptions derive from
            // IOException. Other exception types pass through to the caller.
            Log.Warning($"ads: catalogue {path} cannot be read ({e.GetType().Name}: {FirstSentence(e.Message)}); no house ads this run");
            return new HouseAdCatalogue(folder, DefaultNetworkName, []);
        }
    }

    private static HouseAdCatalogue Parse(string folder, JsonElement root, string path)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"ads: catalogue {path} does not hold an object; no house ads this run");
            return new HouseAdCatalogue(folder, DefaultNetworkName, []);
        }
        // A network name that is absent, empty or not a string falls back to the default.
        string network = root.TryGetProperty("network", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } s
            ? s
            : DefaultNetworkName;
        var campaigns = new List<HouseCampaign>();
        if (root.TryGetProperty("campaigns", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            // Counts skipped entries too, so the number in the warning is the zero-based position
            // in the file.
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (ReadCampaign(item, out var campaign, out string why))
                    campaigns.Add(campaign);
                else
                    Log.Warning($"ads: catalogue {path}: campaign {index} skipped ({why})");
                index++;
            }
        }
        else
        {
            Log.Warning($"ads: catalogue {path} has no campaign list");
        }
        return new HouseAdCatalogue(folder, network, campaigns);
    }

    /// <summary>
    /// Stops at the first failed check and reports that reason only. The campaign is null when this
    /// returns false, so the caller may use it only after true.
    /// </summary>
    private static bool ReadCampaign(JsonElement item, out HouseCampaign campaign, out string why)
    {
        campaign = null!;
        if (item.ValueKind != JsonValueKind.Object)
            return Fail("not an object", out why);
        string name = Text(item, "name");
        string picture = Text(item, "picture");
        string link = Text(item, "link");
        string format = Text(item, "format");
        if (name.Length == 0)
            return Fail("no name", out why);
        // Any ".." in the text is refused, not only a parent folder step, so "a..b.png" is skipped
        // as well.
        if (picture.Length == 0 || Path.IsPathRooted(picture) || picture.Contains("..", StringComparison.Ordinal))
            return Fail("no picture inside the catalogue folder", out why);
        if (!Browser.TryParseWebAddress(link, out _))
            return Fail("link is not an http or https address", out why);
        HouseAdFormat kind;
        // Text gives "" for an absent or non-string format, which therefore counts as full-screen.
        // The match is case-sensitive: "Banner" is an unknown format.
        if (format is "" or "fullscreen")
            kind = HouseAdFormat.FullScreen;
        else if (format == "banner")
            kind = HouseAdFormat.Banner;
        else
            return Fail($"unknown format '{format}'", out why);
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        // A literal such as 1e999 can parse as infinity, which the finite test catches; 0 is
        // accepted.
        if (!item.TryGetProperty("revenue", out var r) || r.ValueKind != JsonValueKind.Number || !r.TryGetDouble(out double revenue)
            || !double.IsFinite(revenue) || revenue < 0)
            return Fail("revenue is not a number of at least 0", out why);
        campaign = new HouseCampaign(name, kind, picture, link, revenue);
        why = "";
        return true;
    }

    /// <summary>
    /// Absent, null and non-string values all become "", so the checks in ReadCampaign need to test
    /// only for length.
    /// </summary>
    private static string Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// Sets the reason and returns false in one expression, so each check can leave ReadCampaign
    /// with a single return.
    /// </summary>
    private static bool Fail(string reason, out string why)
    {
        why = reason;
        return false;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf('.', StringComparison.Ordinal);
        // "Access denied. More text" gives "Access denied"; a message with no dot, or with one
        // only at its start, is kept whole.
        return dot > 0 ? message[..dot] : message;
    }
}
