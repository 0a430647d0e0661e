using PigGuard.Engine;

public static class AnimatorExtension
{
    /// <summary>True if one of the animator's parameters, tested in order, has exactly this name.</summary>
    public static bool ContainsParam(this Animator _Anim, string _ParamName)
    {
        foreach (var parameter in _Anim.Parameters)
        {
            if (parameter.Name == _ParamName)
                return true;
        }
        return false;
    }
}
