namespace PigGuard.Engine;

/// <summary>Something drawn in screen space after the 3D pass (the UI canvas). Lower <see cref="DrawOrder"/> first.</summary>
public interface IScreenDrawer
{
    int DrawOrder { get; }

    /// <summary>Draw with the backend's 2D calls (bottom-left-origin pixels). Called once per frame.</summary>
    void DrawScreen(IGraphicsBackend backend);
}
