/*
 * Resolves names against an index of component types that is built on the first lookup and dropped
 * whenever an assembly loads, so the following lookup rebuilds it. A name with no match triggers,
 * once per process, a walk that loads the referenced assemblies, after which the lookup is
 * repeated. Only a name with exactly one type succeeds; none or several yield an error text. The
 * index is read and replaced under one lock.
 */
using System.Reflection;

namespace PigGuard.Engine;

/// <summary>
/// Finds component types by the name a template gives: the simple class name ("Pig", "BoxCollider") across
/// every loaded assembly, or a full name ("Mervane.Toolwright.MVManager") where a simple name is shared.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object _gate = new();
    /// <summary>
    /// Null means out of date; Lookup builds it again.
    /// </summary>
    private static Dictionary<string, List<Type>>? _byName;
    private static bool _referencesLoaded;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
    {
        lock (_gate)
            _byName = null;
    };

    /// <summary>The component type called <paramref name="name"/>; null with <paramref name="error"/> set otherwise.</summary>
    public static Type? Find(string name, out string? error)
    {
        var found = Lookup(name);
        // An ambiguous name does not get here, as loading more assemblies could not make it
        // unique.
        if (found.Count == 0 && !_referencesLoaded)
        {
            // the game's assembly may not be loaded yet when the first scene is read
            LoadReferencedAssemblies();
            // Sees the new types because the load handler has cleared the index in the meantime.
            found = Lookup(name);
        }
        if (found.Count == 1)
        {
            error = null;
            return found[0];
        }
        error = found.Count == 0
            ? $"unknown component type '{name}'"
            : $"component type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}; write the full name";
        return null;
    }

    /// <summary>
    /// The list returned for a known name is the index's own, so callers must only read it.
    /// </summary>
    private static List<Type> Lookup(string name)
    {
        lock (_gate)
        {
            _byName ??= Index();
            return _byName.TryGetValue(name, out var list) ? list : new List<Type>();
        }
    }

    private static Dictionary<string, List<Type>> Index()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || IsFramework(assembly.GetName()))
                continue;
            var types = AssemblyTypes.Loadable(assembly);
            foreach (var t in types)
            {
                // Only types that can be instantiated as they stand are kept. Transform is left
                // out too, so asking for it by name reports an unknown type.
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition || t == typeof(Transform))
                    continue;
                AddName(index, t.Name, t);
                // Nested types are written with dots: "Game.Outer+Inner" is found as "Inner" and
                // as "Game.Outer.Inner". A type without a namespace has equal names and is entered
                // once.
                if (t.FullName is { } full && full != t.Name)
                    AddName(index, full.Replace('+', '.'), t);
            }
        }
        return index;
    }

    private static void AddName(Dictionary<string, List<Type>> index, string name, Type t)
    {
        if (!index.TryGetValue(name, out var list))
            index[name] = list = new List<Type>();
        // A type listed twice under one name would make Find call that name ambiguous.
        if (!list.Contains(t))
            list.Add(t);
    }

    private static void LoadReferencedAssemblies()
    {
        // Set before the walk, so references that fail to load are not tried again on later
        // misses.
        _referencesLoaded = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                // Remembering full names ends the walk when assemblies refer to each other in a
                // circle, and avoids retrying a failed one.
                if (IsFramework(reference) || !seen.Add(reference.FullName))
                    continue;
                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // a reference that is not shipped is not a component source
                }
            }
        }
    }

    /// <summary>
    /// Matches by the start of the name, so a game assembly whose name begins with one of these
    /// prefixes is neither indexed nor loaded by the walk.
    /// </summary>
    private static bool IsFramework(AssemblyName name)
    {
        string n = name.Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) ||
               n is "mscorlib" or "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal) ||
               n.StartsWith("BenchmarkDotNet", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal) ||
               n.StartsWith("Jitter", StringComparison.Ordinal);
    }
}
