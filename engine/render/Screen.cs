namespace PigGuard.Engine;

/// <summary>
/// Size of the drawable area in pixels. The render system sets it from its backend every frame; without a
/// window it stays at the reference portrait size 1248 x 2688 unless a test or the app sets it.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1248;
    public const int ReferenceHeight = 2688;

    static Screen() => EngineStatics.RegisterReset(() => SetSize(ReferenceWidth, ReferenceHeight));

    public static int Width { get; private set; } = ReferenceWidth;

    public static int Height { get; private set; } = ReferenceHeight;

    /// <summary>Sets the size (sizes below one pixel are taken as one).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
