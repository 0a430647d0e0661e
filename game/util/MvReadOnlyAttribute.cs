/// <summary>Editor marker: show the field read-only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MvReadOnlyAttribute : Attribute
{
}
