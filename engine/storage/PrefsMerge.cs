namespace PigGuard.Engine;

/// <summary>How two copies of the preferences become one: key by key, the value changed last wins.</summary>
internal static class PrefsMerge
{
    /// <summary>
    /// <paramref name="disk"/> with <paramref name="ours"/> on top wherever ours is newer (a key changed here and
    /// not yet written wins a tie). A key only one side knows is kept. With <paramref name="deletedAllAt"/>, every
    /// key changed before that time is deleted. Neither input is changed.
    /// </summary>
    public static Dictionary<string, PrefValue> Newer(
        IReadOnlyDictionary<string, PrefValue> disk,
        IReadOnlyDictionary<string, PrefValue> ours,
        IReadOnlySet<string> pending,
        long? deletedAllAt)
    {
        var result = new Dictionary<string, PrefValue>(disk, StringComparer.Ordinal);
        foreach (var (key, mine) in ours)
        {
            if (!result.TryGetValue(key, out var theirs) || mine.Stamp > theirs.Stamp
                || (mine.Stamp == theirs.Stamp && pending.Contains(key)))
                result[key] = mine;
        }
        if (deletedAllAt is long at)
        {
            foreach (var (key, v) in result.ToArray())
            {
                if (!v.IsDeleted && v.Stamp < at)
                    result[key] = PrefValue.Tombstone(at);
            }
        }
        return result;
    }
}
