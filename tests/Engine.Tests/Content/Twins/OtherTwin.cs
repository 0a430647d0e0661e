/*
 * Supplies a second component called Twin in its own namespace, which makes the bare name
 * ambiguous in a template.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content.Others;

public sealed class Twin : Component
{
}
