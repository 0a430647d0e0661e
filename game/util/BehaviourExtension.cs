using System.Collections;
using PigGuard.Engine;

/// <summary>
/// Delayed and repeating calls bound to a behaviour: they stop, calling nothing more, when the owner is destroyed
/// or its object deactivated. No handle is returned; there is no other way to cancel them.
/// </summary>
public static class BehaviourExtension
{
    public static void Invoke(this Behaviour owner, Action a, float delay, bool realTime = false) =>
        owner.CallLater(a, delay, realTime);

    public static void Invoke(this Behaviour owner, float delay, bool realTime, params Action[] a) =>
        owner.StartRoutine(Delayed(realTime, delay, a));

    public static void InvokeRepeating(this Behaviour owner, Action a, float delay, float repeatRate, bool realTime = false) =>
        owner.StartRoutine(Repeating(realTime, delay, repeatRate, [a]));

    public static void InvokeRepeating(this Behaviour owner, float delay, float repeatRate, params Action[] a) =>
        owner.StartRoutine(Repeating(false, delay, repeatRate, a));

    public static void InvokeRepeating(this Behaviour owner, float delay, float repeatRate, bool realTime, params Action[] a) =>
        owner.StartRoutine(Repeating(realTime, delay, repeatRate, a));

    /// <summary>A new empty child (world placement kept) carrying one component of each type, in order.</summary>
    public static SceneObject AddChild(this Behaviour owner, params Type[] types)
    {
        var child = new SceneObject("Child", owner.SceneObject.World);
        child.Transform.SetParent(owner.Transform, true);
        foreach (var type in types)
            child.AddComponent(type);
        return child;
    }

    public static SceneObject AddChild(this Behaviour owner, SceneObject child)
    {
        child.Transform.SetParent(owner.Transform, true);
        return child;
    }

    public static void Toggle(this Behaviour owner) => owner.Enabled = !owner.Enabled;

    private static object Wait(bool realTime, float seconds) =>
        realTime ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);

    private static IEnumerator Delayed(bool realTime, float delay, Action[] a)
    {
        yield return Wait(realTime, delay);
        foreach (var action in a)
            action();
    }

    private static IEnumerator Repeating(bool realTime, float delay, float repeatRate, Action[] a)
    {
        yield return Wait(realTime, delay);
        while (true)
        {
            foreach (var action in a)
                action();
            yield return Wait(realTime, repeatRate);
        }
    }
}
