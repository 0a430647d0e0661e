using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A small state machine of scale animations driven by named parameters (trigger, bool, int, float). States hold
/// an optional <see cref="AnimationClip"/>; transitions (from one state or from any) fire on a trigger (which they
/// consume) or on a bool having a value. A state whose clip does not loop moves on when the clip ends, to its next state or
/// back to the first state added. Runs after <c>Update</c> (in <c>LateUpdate</c>), so a trigger set in an
/// <c>Update</c> plays in the same frame.
/// <para>While a state with a clip plays, the animator scales <see cref="Target"/> (default its own transform)
/// by the clip's factor times the scale the target had when the animation began, and puts that scale back when
/// a state without a clip is reached. Unknown parameter names and wrong types are logged as warnings, once per
/// name, and otherwise ignored.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<float> _values = new();
    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private State? _first;
    private State? _current;
    private bool _animating;
    private Vector3 _baseScale;

    /// <summary>The parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The transform the clips scale (null: this object's).</summary>
    public Transform? Target { get; set; }

    /// <summary>Name of the state playing now (null before any state was added).</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the new state's name when the state changes.</summary>
    public event Action<string>? StateChanged;

    public Animator AddParameter(string name, AnimatorParameterType type)
    {
        if (_index.ContainsKey(name))
            throw new ArgumentException($"parameter '{name}' exists already", nameof(name));
        _index[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type));
        _values.Add(0f);
        return this;
    }

    /// <summary>Adds a state; the first one added is where the animator starts and returns to.</summary>
    public Animator AddState(string name, AnimationClip? clip = null, string? next = null)
    {
        var state = new State(name, clip, next);
        _states.Add(name, state);
        _first ??= state;
        _current ??= state;
        return this;
    }

    /// <summary>
    /// To <paramref name="toState"/> when the trigger <paramref name="parameter"/> is set, from
    /// <paramref name="fromState"/> only or (null) from any state.
    /// </summary>
    public Animator AddTriggerTransition(string parameter, string toState, string? fromState = null) =>
        AddTransition(parameter, toState, null, fromState);

    /// <summary>
    /// To <paramref name="toState"/> while the bool <paramref name="parameter"/> equals <paramref name="value"/>,
    /// from <paramref name="fromState"/> only or (null) from any other state.
    /// </summary>
    public Animator AddBoolTransition(string parameter, bool value, string toState, string? fromState = null) =>
        AddTransition(parameter, toState, value, fromState);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>The trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>Switches to a state now, from its beginning.</summary>
    public void Play(string state)
    {
        if (_states.TryGetValue(state, out var s))
            Enter(s);
        else
            WarnOnce(state, $"Animator on '{Name}': no state '{state}'");
    }

    protected override void LateUpdate()
    {
        if (_current is null)
            return;
        foreach (var t in _transitions)
        {
            if (TryFire(t))
                break;
        }
        StateTime += SceneObject.World?.Clock.DeltaTime ?? 0f;
        var clip = _current.Clip;
        if (clip is not null && !clip.Loop && StateTime >= clip.Duration)
        {
            var next = _current.Next is not null && _states.TryGetValue(_current.Next, out var n) ? n : _first!;
            Apply(clip.Sample(clip.Duration));
            Enter(next);
            return;
        }
        if (clip is not null)
            Apply(clip.Sample(StateTime));
    }

    protected override void OnDisable() => Restore();

    private Animator AddTransition(string parameter, string toState, bool? value, string? fromState)
    {
        _transitions.Add(new Transition(parameter, toState, value, fromState));
        return this;
    }

    private bool TryFire(Transition t)
    {
        if (t.FromState is not null && t.FromState != _current!.Name)
            return false;
        if (!_index.TryGetValue(t.Parameter, out int i) || !_states.TryGetValue(t.ToState, out var to))
            return false;
        var type = _parameters[i].Type;
        if (t.BoolValue is null)
        {
            if (type != AnimatorParameterType.Trigger || _values[i] == 0f)
                return false;
            _values[i] = 0f;
            Enter(to);
            return true;
        }
        if (type != AnimatorParameterType.Bool || (_values[i] != 0f) != t.BoolValue.Value || ReferenceEquals(to, _current))
            return false;
        Enter(to);
        return true;
    }

    private void Enter(State state)
    {
        _current = state;
        StateTime = 0f;
        if (state.Clip is null)
            Restore();
        else
            Apply(state.Clip.Sample(0f));
        StateChanged?.Invoke(state.Name);
    }

    private void Apply(Vector3 factor)
    {
        var target = (Target ?? Transform).OrNull();
        if (target is null)
            return;
        if (!_animating)
        {
            _baseScale = target.LocalScale;
            _animating = true;
        }
        target.LocalScale = _baseScale * factor;
    }

    private void Restore()
    {
        if (!_animating)
            return;
        _animating = false;
        var target = (Target ?? Transform).OrNull();
        if (target is not null)
            target.LocalScale = _baseScale;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Find(name, type) is int i)
            _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type) => Find(name, type) is int i ? _values[i] : 0f;

    private int? Find(string name, AnimatorParameterType type)
    {
        if (!_index.TryGetValue(name, out int i))
        {
            WarnOnce(name, $"Animator on '{Name}': no parameter '{name}'");
            return null;
        }
        if (_parameters[i].Type != type)
        {
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' is a {_parameters[i].Type}, not a {type}");
            return null;
        }
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
            Log.Warning(message);
    }

    private sealed record State(string Name, AnimationClip? Clip, string? Next);

    private readonly record struct Transition(string Parameter, string ToState, bool? BoolValue, string? FromState);
}
