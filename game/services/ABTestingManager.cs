namespace Mervane.Toolwright;

/// <summary>The player's A/B sample. This build runs no experiment, so no player is in a sample.</summary>
public class ABTestingManager : BaseManager
{
    /// <summary>The sample set for this player by an experiment, if any.</summary>
    public string sample = "";

    /// <summary>The player's sample name, or "" when the player has none.</summary>
    public string GetPlayerSample() => sample ?? "";
}
