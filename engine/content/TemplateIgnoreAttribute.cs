namespace PigGuard.Engine;

/// <summary>
/// Keeps a public field or settable property out of templates and out of copies made by
/// <see cref="EngineObject.Instantiate{T}(T, Transform, bool)"/>. Use it on members that mirror state held
/// elsewhere (a physics body's live velocity, a world-space placement) and must not be replayed on a copy.
/// Fields marked <see cref="NonSerializedAttribute"/> are skipped the same way.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateIgnoreAttribute : Attribute
{
}
