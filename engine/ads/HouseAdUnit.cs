namespace PigGuard.Engine;

/// <summary>One ad unit of the house network and where it stands.</summary>
internal sealed class HouseAdUnit
{
    public HouseAdUnit(string id, HouseAdKind kind)
    {
        Id = id;
        Kind = kind;
        Empty = new AdInfo(id, "", "", "", "", 0);
    }

    public string Id { get; }

    public HouseAdKind Kind { get; }

    public HouseAdPhase Phase { get; set; }

    /// <summary>Real seconds left before the running load answers.</summary>
    public float LoadLeft { get; set; }

    /// <summary>The loaded or shown ad; <see cref="Empty"/> when there is none.</summary>
    public AdInfo Info { get; set; } = null!;

    public HouseCampaign? Campaign { get; set; }

    /// <summary>Real seconds the current ad has been on screen.</summary>
    public float ShownFor { get; set; }

    public bool RewardGranted { get; set; }

    public string Placement { get; set; } = "";

    /// <summary>The banner was asked to show (it shows once an ad is loaded).</summary>
    public bool BannerWanted { get; set; }

    /// <summary>Asked to show: it is displayed (or fails to be) on the next frame.</summary>
    public bool DisplayPending { get; set; }

    /// <summary>A show that could not start, reported on the next frame.</summary>
    public AdErrorInfo? FailPending { get; set; }

    public int Loads { get; set; }

    public int LoadFailures { get; set; }

    public int Impressions { get; set; }

    public AdInfo Empty { get; }

    public HouseAdFormat Format => Kind == HouseAdKind.Banner ? HouseAdFormat.Banner : HouseAdFormat.FullScreen;
}

internal enum HouseAdKind
{
    Interstitial,
    Rewarded,
    Banner,
}

internal enum HouseAdPhase
{
    Idle,
    Loading,
    Ready,
    Showing,
}
