using System.Numerics;
using PigGuard.Engine;

public static class CameraExtension
{
    /// <summary>
    /// Casts a ray from the camera through the screen point (pixels, origin bottom-left) up to
    /// <paramref name="maxDistance"/>; the default mask skips layer 2.
    /// </summary>
    public static bool ScreenToWorldHit(this Camera cam, float x, float y, out RaycastHit hit, float maxDistance = 100f,
        int layerMask = -5)
    {
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, maxDistance));
        var origin = cam.Transform.Position;
        return Physics.Raycast(origin, world - origin, out hit, maxDistance, layerMask);
    }
}
