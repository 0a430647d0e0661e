namespace PigGuard.Engine;

internal enum PrefType : byte
{
    Int,
    Float,
    String,
    /// <summary>A key removed by <see cref="Prefs.DeleteKey"/>: kept with its time so that a deletion wins over older values.</summary>
    Deleted,
}

/// <summary>
/// One stored preference: its type, its value and <see cref="Stamp"/>, when it was last changed (UTC ticks;
/// 0 for values read from files of the first format). When two copies of the game disagree, the newer stamp wins.
/// </summary>
internal readonly record struct PrefValue(PrefType Type, int Int, float Float, string? String, long Stamp = 0)
{
    public static PrefValue Of(int value, long stamp = 0) => new(PrefType.Int, value, 0, null, stamp);

    public static PrefValue Of(float value, long stamp = 0) => new(PrefType.Float, 0, value, null, stamp);

    public static PrefValue Of(string value, long stamp = 0) => new(PrefType.String, 0, 0, value, stamp);

    public static PrefValue Tombstone(long stamp) => new(PrefType.Deleted, 0, 0, null, stamp);

    public bool IsDeleted => Type == PrefType.Deleted;

    public PrefValue WithStamp(long stamp) => this with { Stamp = stamp };
}
