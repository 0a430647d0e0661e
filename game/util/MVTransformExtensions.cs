/*
 * Resets a transform in place, relative to its parent or to the world, and returns it for
 * chaining.
 */
using System.Numerics;
using PigGuard.Engine;

namespace Mervane;

public static class MVTransformExtensions
{
    public static Transform ResetLocalTransform(this Transform that)
    {
        that.LocalPosition = Vector3.Zero;
        that.LocalRotation = Quaternion.Identity;
        that.LocalScale = Vector3.One;
        return that;
    }

    public static Transform ResetWorldTransform(this Transform that)
    {
        that.Position = Vector3.Zero;
        that.Rotation = Quaternion.Identity;
        // Scale is reset locally even here, so a scaled parent still affects the world size.
        that.LocalScale = Vector3.One;
        return that;
    }
}
