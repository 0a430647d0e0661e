namespace PigGuard.Engine;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>Whether the consent dialog applies to this user, as the network judges from where the user is.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

/// <summary>What the network reports about itself at initialisation.</summary>
public sealed record AdSdkConfiguration(ConsentDialogState ConsentDialogState, string CountryCode);

/// <summary>One ad: the impression a load, show or revenue event is about. Revenue in currency units per impression.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdErrorInfo(int Code, string Message);

/// <summary>The reward of a rewarded ad watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
