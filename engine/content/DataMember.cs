using System.Linq.Expressions;
using System.Reflection;

namespace PigGuard.Engine;

/// <summary>A public field or public settable property that templates set and copies carry over.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private CopyPlan? _plan;
    private Action<object, object, Dictionary<object, object>>? _copy;

    public DataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public DataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>How a value of this member travels to a copy; worked out on first use.</summary>
    public CopyPlan Plan => _plan ??= CopyPlan.For(Type);

    /// <summary>Copies carried through reflection before the member's copy is compiled.</summary>
    internal const int CopiesBeforeCompiling = 16;

    private int _copies;
    private int _compiling;
    private static int _compilesInFlight;

    /// <summary>
    /// Carries this member from an original to its copy (same type): plain values are assigned directly, object
    /// references are looked up in <c>map</c>, anything else goes through <see cref="Plan"/>. The first copies go
    /// through reflection; a member copied more often than that (a template instantiated again and again) is
    /// compiled, on the thread pool, and copied through reflection until its compiled copy is ready. Compiling costs
    /// far more than one reflected copy (milliseconds for the first members of a process, which made the frame of
    /// the first drawn wall hitch), and most members of a scene are copied once, at start-up.
    /// </summary>
    public void CopyTo(object original, object copy, Dictionary<object, object> map)
    {
        if (Volatile.Read(ref _copy) is { } compiled)
        {
            compiled(original, copy, map);
            return;
        }
        if (++_copies > CopiesBeforeCompiling && Interlocked.Exchange(ref _compiling, 1) == 0)
        {
            Interlocked.Increment(ref _compilesInFlight);
            ThreadPool.UnsafeQueueUserWorkItem(static member =>
            {
                try
                {
                    Volatile.Write(ref member._copy, member.CompileCopy());
                }
                finally
                {
                    Interlocked.Decrement(ref _compilesInFlight);
                }
            }, this, preferLocal: false);
        }
        Set(copy, Plan.Copy(Get(original), map));
    }

    /// <summary>Whether this member's compiled copy is in use.</summary>
    internal bool IsCompiled => Volatile.Read(ref _copy) is not null;

    /// <summary>Waits until no member is being compiled (tests, which check the compiled copies too).</summary>
    internal static void WaitForBackgroundCompiles()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _compilesInFlight) > 0)
            spin.SpinOnce();
    }

    private Action<object, object, Dictionary<object, object>> CompileCopy()
    {
        var plan = Plan;
        try
        {
            var owner = (_field?.DeclaringType ?? _property!.DeclaringType)!;
            var from = Expression.Parameter(typeof(object), "original");
            var to = Expression.Parameter(typeof(object), "copy");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            Expression Access(ParameterExpression target) => _field is not null
                ? Expression.Field(Expression.Convert(target, owner), _field)
                : Expression.Property(Expression.Convert(target, owner), _property!);
            Expression value = Access(from);
            switch (plan.Kind)
            {
                case CopyKind.Value:
                case CopyKind.Skip:
                    break;
                case CopyKind.Reference:
                    value = Expression.Convert(Expression.Call(_mapReference, Expression.Convert(value, typeof(object)), map), Type);
                    break;
                default:
                    value = Expression.Convert(
                        Expression.Call(Expression.Constant(plan), _planCopy, Expression.Convert(value, typeof(object)), map), Type);
                    break;
            }
            return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(Expression.Assign(Access(to), value), from, to, map)
                .Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // an accessor the expression compiler does not take: copy through reflection
            Log.Debug($"copy of {Name} through reflection: {e.Message}");
            return (original, copy, map) => Set(copy, plan.Copy(Get(original), map));
        }
    }

    private static readonly MethodInfo _mapReference = typeof(CopyPlan).GetMethod(nameof(CopyPlan.MapReference))!;
    private static readonly MethodInfo _planCopy = typeof(CopyPlan).GetMethod(nameof(CopyPlan.Copy))!;

    public object? Get(object owner) => _field is not null ? _field.GetValue(owner) : _property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (_field is not null)
            _field.SetValue(owner, value);
        else
            _property!.SetValue(owner, value);
    }
}

/// <summary>The data members of one type: base class members first, each class in declaration order.</summary>
internal sealed class DataMemberTable
{
    private static readonly Dictionary<Type, DataMemberTable> _tables = new();
    private readonly Dictionary<string, DataMember> _byName = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static Dictionary<Type, DataMemberTable>? _threadCache;

    private DataMember[]? _copied;

    private DataMemberTable(Type type)
    {
        var members = new List<DataMember>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // names and tags of components belong to their object, which copies them itself
            if (t == typeof(Component) || t == typeof(EngineObject))
                break;
            chain.Add(t);
        }
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var f in chain[i].GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(TemplateIgnoreAttribute)))
                    continue;
                Add(members, new DataMember(f));
            }
            foreach (var p in chain[i].GetProperties(declared).OrderBy(p => p.MetadataToken))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true } ||
                    p.IsDefined(typeof(TemplateIgnoreAttribute)))
                    continue;
                Add(members, new DataMember(p));
            }
        }
        Members = members;
    }

    public IReadOnlyList<DataMember> Members { get; }

    /// <summary>The members a copy carries over (delegates and events are left out).</summary>
    public DataMember[] Copied => _copied ??= Members.Where(m => m.Plan.Kind != CopyKind.Skip).ToArray();

    /// <summary>Like <see cref="Of"/>, without the lock once the type has been seen on this thread.</summary>
    public static DataMemberTable OfCached(Type type)
    {
        var cache = _threadCache ??= new Dictionary<Type, DataMemberTable>();
        if (!cache.TryGetValue(type, out var table))
        {
            table = Of(type);
            cache[type] = table;
        }
        return table;
    }

    public static DataMemberTable Of(Type type)
    {
        lock (_tables)
        {
            if (!_tables.TryGetValue(type, out var table))
            {
                table = new DataMemberTable(type);
                _tables[type] = table;
            }
            return table;
        }
    }

    public DataMember? Find(string name) => _byName.GetValueOrDefault(name);

    private void Add(List<DataMember> members, DataMember member)
    {
        // a member hidden with "new" in a derived class: the derived one wins
        if (_byName.TryGetValue(member.Name, out var hidden))
            members.Remove(hidden);
        _byName[member.Name] = member;
        members.Add(member);
    }
}
