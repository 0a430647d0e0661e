/// <summary>Editor marker: hide the field while the named bool field equals <see cref="HideWhenEqualToValue"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MvBoolHideAttribute : Attribute
{
    public MvBoolHideAttribute(string conditionalSourceField, bool hideWhenEqualToValue)
    {
        ConditionalSourceField = conditionalSourceField;
        HideWhenEqualToValue = hideWhenEqualToValue;
    }

    public string ConditionalSourceField { get; } = "";

    public bool HideWhenEqualToValue { get; }
}
