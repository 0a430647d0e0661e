using System.Collections;
using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

internal enum CopyKind
{
    /// <summary>Copied as it is: numbers, strings, enums, plain structs, and shared objects such as assets.</summary>
    Value,

    /// <summary>An object or component: pointed at its copy when it lies inside the copied tree.</summary>
    Reference,

    /// <summary>Declared as object or an interface: decided by the value found.</summary>
    Dynamic,
    Array,
    List,
    Dictionary,

    /// <summary>A [Serializable] class: a new instance with its members copied.</summary>
    DataClass,

    /// <summary>A struct holding references or collections: its members copied one by one.</summary>
    DataStruct,

    /// <summary>Delegates and events are not carried to copies.</summary>
    Skip,
}

/// <summary>How a value of one declared type is carried from an original to its copy.</summary>
internal sealed class CopyPlan
{
    private static readonly Dictionary<Type, CopyPlan> _plans = new();

    private CopyPlan(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    public CopyKind Kind { get; private set; }

    /// <summary>Element plan of arrays and lists, value plan of dictionaries.</summary>
    public CopyPlan? Element { get; private set; }

    public static CopyPlan For(Type type)
    {
        lock (_plans)
            return ForLocked(type);
    }

    private static CopyPlan ForLocked(Type type)
    {
        if (_plans.TryGetValue(type, out var plan))
            return plan;
        plan = new CopyPlan(type);
        // registered before it is worked out, so that a type that contains itself ends
        _plans[type] = plan;
        plan.Kind = plan.Decide();
        return plan;
    }

    private CopyKind Decide()
    {
        var t = Type;
        if (typeof(Delegate).IsAssignableFrom(t))
            return CopyKind.Skip;
        if (typeof(EngineObject).IsAssignableFrom(t))
            return CopyKind.Reference;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
            return CopyKind.Value;
        if (t == typeof(object) || t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t))
            return CopyKind.Dynamic;
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            Element = ForLocked(t.GetElementType()!);
            return CopyKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Element = ForLocked(t.GetGenericArguments()[0]);
            return CopyKind.List;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Element = ForLocked(t.GetGenericArguments()[1]);
            return CopyKind.Dictionary;
        }
        if (t.IsValueType)
        {
            foreach (var m in DataMemberTable.Of(t).Members)
            {
                if (m.Type != t && ForLocked(m.Type).Kind != CopyKind.Value)
                    return CopyKind.DataStruct;
            }
            return CopyKind.Value;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            return CopyKind.DataClass;
        return CopyKind.Value;
    }

    /// <summary>The value for the copy. <paramref name="map"/> pairs originals with copies (objects, components, data).</summary>
    public object? Copy(object? value, Dictionary<object, object> map)
    {
        if (value is null)
            return null;
        switch (Kind)
        {
            case CopyKind.Value:
            case CopyKind.Skip:
                return value;
            case CopyKind.Reference:
                return MapReference(value, map);
            case CopyKind.Dynamic:
                return value.GetType().IsValueType && value.GetType().IsPrimitive ? value : For(value.GetType()).Copy(value, map);
            case CopyKind.Array:
                return CopyArray((Array)value, map);
            case CopyKind.List:
                return CopyList((IList)value, map);
            case CopyKind.Dictionary:
                return CopyDictionary((IDictionary)value, map);
            case CopyKind.DataClass:
                return CopyDataClass(value, map);
            case CopyKind.DataStruct:
                return CopyMembers(RuntimeHelpers.GetObjectValue(value)!, value, map);
            default:
                return value;
        }
    }

    /// <summary>The copy of <paramref name="value"/> when it lies inside the copied tree, else the value itself.</summary>
    public static object? MapReference(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var copy) ? copy : value;

    private Array CopyArray(Array source, Dictionary<object, object> map)
    {
        if (Element!.Kind == CopyKind.Value)
            return (Array)source.Clone();
        var result = Array.CreateInstance(Type.GetElementType()!, source.Length);
        for (int i = 0; i < source.Length; i++)
            result.SetValue(Element.Copy(source.GetValue(i), map), i);
        return result;
    }

    private IList CopyList(IList source, Dictionary<object, object> map)
    {
        if (Element!.Kind == CopyKind.Value)
            return (IList)Activator.CreateInstance(Type, source)!;
        var result = (IList)Activator.CreateInstance(Type, source.Count)!;
        foreach (var item in source)
            result.Add(Element.Copy(item, map));
        return result;
    }

    private IDictionary CopyDictionary(IDictionary source, Dictionary<object, object> map)
    {
        var result = (IDictionary)Activator.CreateInstance(Type)!;
        foreach (DictionaryEntry entry in source)
            result[entry.Key] = Element!.Copy(entry.Value, map);
        return result;
    }

    private object CopyDataClass(object source, Dictionary<object, object> map)
    {
        // shared or cyclic data inside one tree stays shared or cyclic in the copy
        if (map.TryGetValue(source, out var done))
            return done;
        var result = Activator.CreateInstance(Type)!;
        map[source] = result;
        return CopyMembers(result, source, map);
    }

    /// <summary>Copies every data member of <paramref name="source"/> onto <paramref name="target"/>.</summary>
    public static object CopyMembers(object target, object source, Dictionary<object, object> map)
    {
        foreach (var m in DataMemberTable.Of(source.GetType()).Members)
        {
            var plan = m.Plan;
            if (plan.Kind == CopyKind.Skip)
                continue;
            m.Set(target, plan.Copy(m.Get(source), map));
        }
        return target;
    }
}
