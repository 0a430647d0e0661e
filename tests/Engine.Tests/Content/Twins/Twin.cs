using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content.Twins;

/// <summary>Shares its simple name with the other Twin, so that a template must name it in full.</summary>
public sealed class Twin : Component
{
}
