public static class IComparableExtension
{
    /// <summary>lower inclusive, upper exclusive. Floats order NaN below every number.</summary>
    public static bool IsBetween<T>(this T value, T lower, T upper) where T : IComparable<T> =>
        value.CompareTo(lower) >= 0 && value.CompareTo(upper) < 0;

    public static bool IsAnyEqual<T>(this T value, params T[] list)
    {
        foreach (var item in list)
        {
            if (Equals(value, item))
                return true;
        }
        return false;
    }

    public static bool IsAnyEquals<T>(this T value, params T[] list) => value.IsAnyEqual(list);

    public static void SetLimitMax<T>(ref T value, T max) where T : IComparable<T> => value = value.LimitMax(max);

    public static void SetLimitMin<T>(ref T value, T min) where T : IComparable<T> => value = value.LimitMin(min);

    public static void SetLimit<T>(ref T value, T min, T max) where T : IComparable<T> => value = value.Limit(min, max);

    /// <summary>The smaller of the value and <paramref name="max"/>.</summary>
    public static T LimitMax<T>(this T value, T max) where T : IComparable<T> => value.CompareTo(max) > 0 ? max : value;

    /// <summary>The larger of the value and <paramref name="min"/>.</summary>
    public static T LimitMin<T>(this T value, T min) where T : IComparable<T> => value.CompareTo(min) < 0 ? min : value;

    /// <summary>The value clamped to [min, max] (min first, so a reversed pair gives max).</summary>
    public static T Limit<T>(this T value, T min, T max) where T : IComparable<T> => value.LimitMin(min).LimitMax(max);
}
