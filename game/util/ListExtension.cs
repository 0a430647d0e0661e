/// <summary>
/// Reads a list's last element by index, so an empty list throws ArgumentOutOfRangeException.
/// </summary>
public static class ListExtension
{
    public static T Last<T>(this List<T> list) => list[list.Count - 1];
}
