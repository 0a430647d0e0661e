using PigGuard.Engine;

public static class MaterialTweenExtension
{
    /// <summary>Tweens "_EmissionColor" from its current value, enabling the emission keyword on every update.</summary>
    public static Tween DoEmissiveColor(this Material mat, Color endValue, float duration)
    {
        var current = mat.GetColor(Material.EmissionColorProperty);
        return Tweens.To(() => current, c =>
        {
            current = c;
            mat.SetColor(Material.EmissionColorProperty, c);
            mat.EnableKeyword(Material.EmissionKeyword);
        }, endValue, duration);
    }

    /// <summary>Tweens the named float property from its current value.</summary>
    public static Tween DoFloat(this Material mat, string propertyName, float endValue, float duration)
    {
        float current = mat.GetFloat(propertyName);
        return Tweens.To(() => current, v =>
        {
            current = v;
            mat.SetFloat(propertyName, v);
        }, endValue, duration);
    }
}
