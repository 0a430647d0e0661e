using System.Reflection;
using PigGuard.Engine;

/// <summary>
/// The warm-ups the game starts at launch, each on a thread of its own: the physics a level meets, the JSON records
/// the first outcome writes, and the framework's generic code the game uses with its own value types, which the
/// precompiled images cannot hold. Each is safe beside a playing game; none changes what the game does.
/// </summary>
public static class LaunchWarmUp
{
    /// <summary>Starts them all; the task ends when they have. <paramref name="moreAssemblies"/>: walked for generic code too.</summary>
    public static Task Start(params Assembly[] moreAssemblies)
    {
        Assembly[] assemblies = [typeof(World).Assembly, typeof(LaunchWarmUp).Assembly, typeof(Jitter2.World).Assembly, .. moreAssemblies];
        return Task.WhenAll(PhysicsWarmUp.Start(), JsonWarmUp.Start(), GenericsWarmUp.Start(assemblies));
    }
}
