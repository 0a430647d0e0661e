namespace PigGuard.Engine;

/// <summary>Which ads a campaign can fill: full-screen (interstitial and rewarded) or the banner strip.</summary>
public enum HouseAdFormat
{
    FullScreen,
    Banner,
}

/// <summary>One campaign of the house catalogue. Picture: a PNG path below the catalogue's folder. Revenue per impression.</summary>
public sealed record HouseCampaign(string Name, HouseAdFormat Format, string Picture, string Link, double Revenue);
