namespace PigGuard.Engine;

public sealed partial class UiSystem
{
    /// <summary>Touch marker size in screen pixels.</summary>
    private const float MarkerSize = 48f;

    /// <summary>Where the canvases are drawn; null draws nothing (headless).</summary>
    internal IUiPainter? Painter { get; set; }

    private static void DrawTouchMarkers(IUiPainter painter)
    {
        if (!Gestures.ShowTouchMarkers || !Input.GetPointerHeld())
            return;
        var p = Input.PointerPosition;
        painter.FillRect(new Rect(p.X - MarkerSize / 2, p.Y - MarkerSize / 2, MarkerSize, MarkerSize), new Color(1f, 1f, 1f, 0.5f));
    }
}
