namespace PigGuard.Engine;

/// <summary>
/// A counter of the changes that can alter what a UI layout produces: objects switched on or off, re-parented or
/// reordered, components added or removed, behaviours enabled or disabled, an element's layout values set, canvases
/// added, removed or re-sorted. The UI lays out for pointer routing and again for drawing; the second pass is left
/// out when nothing of this happened in between. Anywhere in the world counts (a 3D object switched on too), which
/// costs a layout now and then but never misses one.
/// </summary>
internal static class UiChanges
{
    /// <summary>Bumped on every such change; compared, never read for its value.</summary>
    internal static int Version;

    // objects may be built on a loading thread: no increment may get lost
    internal static void Touch() => Interlocked.Increment(ref Version);
}
