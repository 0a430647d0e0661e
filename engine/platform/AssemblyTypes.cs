using System.Reflection;

namespace PigGuard.Engine;

internal static class AssemblyTypes
{
    /// <summary>The types of an assembly that load; those that do not (a missing dependency) are left out.</summary>
    public static Type[] Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
