namespace PigGuard.Engine;

public enum AnimatorParameterType
{
    /// <summary>Set once, stays set until a transition uses it or it is reset.</summary>
    Trigger,
    Bool,
    Int,
    Float,
}

/// <summary>A named parameter of an <see cref="Animator"/>.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type);
