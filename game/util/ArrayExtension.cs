using PigGuard.Engine;

public static class ArrayExtension
{
    public static List<T> ToList<T>(this T[] array) => new(array);

    public static T Last<T>(this T[] array) => array[array.Length - 1];

    /// <summary>A new array: <paramref name="array"/> followed by <paramref name="t"/>.</summary>
    public static T[] Add<T>(this T[] array, params T[] t)
    {
        var result = new T[array.Length + t.Length];
        array.CopyTo(result, 0);
        t.CopyTo(result, array.Length);
        return result;
    }

    /// <summary>Without <paramref name="keepDuplicates"/>: each distinct element once, in order of first appearance.</summary>
    public static T[] Add<T>(this T[] array, bool keepDuplicates, params T[] t)
    {
        if (keepDuplicates)
            return array.Add(t);
        var seen = new HashSet<T>();
        var result = new List<T>(array.Length + t.Length);
        foreach (var item in array)
        {
            if (seen.Add(item))
                result.Add(item);
        }
        foreach (var item in t)
        {
            if (seen.Add(item))
                result.Add(item);
        }
        return result.ToArray();
    }

    public static T[] Reverse<T>(this T[] array)
    {
        var result = new T[array.Length];
        for (int i = 0; i < array.Length; i++)
            result[i] = array[array.Length - 1 - i];
        return result;
    }

    public static bool Contains<T>(this T[] array, T value)
    {
        foreach (var item in array)
        {
            if (item is null ? value is null : item.Equals(value))
                return true;
        }
        return false;
    }

    /// <summary>An element at a uniformly drawn index (the array must not be empty).</summary>
    public static T GetRandom<T>(this T[] array) => array[EngineRandom.Range(0, array.Length)];
}
