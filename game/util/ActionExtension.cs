/// <summary>Raises an optional callback: nothing happens when there is none.</summary>
public static class ActionExtension
{
    public static void InvokeNotNull(this Action? a) => a?.Invoke();

    public static void InvokeNotNull<T>(this Action<T>? a, T t) => a?.Invoke(t);

    public static void InvokeNotNull<T1, T2>(this Action<T1, T2>? a, T1 t1, T2 t2) => a?.Invoke(t1, t2);
}
