using System.Numerics;

namespace PigGuard.Engine;

public sealed partial class PhysicsWorld
{
    // A settled level spends most of its steps with every body asleep. The library's step then still walks its
    // pair table, its solver set-up and its broad phase, and of all that only the broad phase changes anything:
    // its tree prunes a slice of the pair table of sleeping pairs and re-inserts a few leaves to stay balanced,
    // every step. So a step in which nothing is awake, nothing was awake at the end of the step before (no broken
    // contact is waiting to be removed), nothing in the scene reached the library since, and the step size is the
    // one the library last used, is replaced by the broad phase's own update: the same tree, the same pair table,
    // the same everything else as the whole step would leave.

    /// <summary>Replace a step in which nothing can move by the part of it that changes state (on by default).</summary>
    internal bool SkipQuietSteps { get; set; } = SkipQuietStepsByDefault;

    /// <summary>What a new physics world starts with (benchmarks compare both ways).</summary>
    internal static bool SkipQuietStepsByDefault = true;

    /// <summary>Steps replaced by the broad phase's update alone, since the world was made.</summary>
    internal long QuietSteps { get; private set; }

    /// <summary>Something in the scene was pushed into the library since the last step (a body, a collider, a pose).</summary>
    private bool _touched;

    /// <summary>The step size after which the library was left with nothing awake; -1 when it was not.</summary>
    private float _quietDt = -1f;
    private int _quietSubsteps;

    private void StepLibrary(float dt)
    {
        if (SkipQuietSteps && !_touched && dt == _quietDt && _world.SubstepCount == _quietSubsteps && NothingAwake())
        {
            _world.DynamicTree.Update(multiThread: false, dt);
            QuietSteps++;
        }
        else
        {
            _world.Step(dt, multiThread: false);
        }
        _touched = false;
        if (NothingAwake())
        {
            _quietDt = dt;
            _quietSubsteps = _world.SubstepCount;
        }
        else
        {
            _quietDt = -1f;
        }
    }

    /// <summary>
    /// True when a step of the library would integrate, solve and test nothing: no body, island, contact, joint or
    /// broad-phase proxy awake, and no body with continuous detection still carrying a velocity (the library sweeps
    /// those even asleep).
    /// </summary>
    private bool NothingAwake()
    {
        if (_world.RigidBodies.ActiveCount != 0 || _world.Islands.ActiveCount != 0 ||
            _world.DynamicTree.Proxies.ActiveCount != 0)
            return false;
        var raw = _world.RawData;
        if (raw.ActiveContacts.Length != 0 || raw.ActiveConstraints.Length != 0 || raw.ActiveSmallConstraints.Length != 0)
            return false;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].Body;
            if (b is not null && b.EnableCcd &&
                ((Vector3)b.Velocity != Vector3.Zero || (Vector3)b.AngularVelocity != Vector3.Zero))
                return false;
        }
        return true;
    }
}
