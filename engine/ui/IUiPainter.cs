namespace PigGuard.Engine;

/// <summary>The 2D drawing the canvas needs from the graphics backend. Rectangles are screen pixels, bottom-left origin.</summary>
internal interface IUiPainter
{
    void FillRect(in Rect screen, Color color);
}
