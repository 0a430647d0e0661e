public static class MvFloatExtensions
{
    /// <summary>Seconds as "mm:ss" (whole seconds, truncated toward zero; a negative time gives "-01:-05").</summary>
    public static string ToStringTime(this float that)
    {
        int value = (int)that;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", value / 60, value % 60);
    }
}
