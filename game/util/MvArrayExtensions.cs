using PigGuard.Engine;

public static class MvArrayExtensions
{
    /// <summary>Shuffles in place (a clock-seeded generator of its own) and returns the same array.</summary>
    public static T[] RandomSelf<T>(this T[] that)
    {
        var random = new Random(Environment.TickCount);
        for (int i = that.Length - 1; i >= 1; i--)
        {
            int k = random.Next(0, i + 1);
            (that[i], that[k]) = (that[k], that[i]);
        }
        return that;
    }

    /// <summary>A shuffled copy; the input is unchanged.</summary>
    public static T[] Random<T>(this T[] that)
    {
        var copy = new T[that.Length];
        that.CopyTo(copy, 0);
        return copy.RandomSelf();
    }

    public static T[] RemoveAt<T>(this T[] that, int index)
    {
        var result = new T[that.Length - 1];
        Array.Copy(that, 0, result, 0, index);
        Array.Copy(that, index + 1, result, index, that.Length - index - 1);
        return result;
    }

    /// <summary>The enabled ones, in order.</summary>
    public static T[] RemoveDisable<T>(this T[] that) where T : Behaviour
    {
        var result = new List<T>(that.Length);
        foreach (var item in that)
        {
            if (item.Enabled)
                result.Add(item);
        }
        return result.ToArray();
    }
}
