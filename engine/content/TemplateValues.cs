/*
 * Converts parsed template JSON to typed .NET values by recursion over the target type. Convert
 * picks a converter from the type, and lists, dictionaries and data objects call it again for each
 * element or member, so the recursion follows the nesting of the JSON. SetMembers fills an
 * existing object, and ToData uses it on a new one. Vectors, colours and Euler angles share
 * Floats, which sends each component through ToNumber. The context is shared state: nested steps
 * push a name or index and pop it only on success, so an error is raised with its place still
 * pushed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PigGuard.Engine;

/// <summary>Turns the JSON value of a template member into a value of the member's type.</summary>
internal static class TemplateValues
{
    /// <summary>
    /// The order of the tests matters: null and references are settled before the type is looked
    /// at, and special types come before the general cases that would also match them.
    /// </summary>
    public static object? Convert(JsonElement e, Type t, TemplateReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A null for int throws, while int? and reference types such as string accept it.
            if (t.IsValueType && Nullable.GetUnderlyingType(t) is null)
                throw ctx.Error($"null is not a {Describe(t)}");
            return null;
        }
        // From here int? is handled as int. Nothing is lost, because boxing an int? that has a
        // value gives a plain boxed int.
        t = Nullable.GetUnderlyingType(t) ?? t;
        // Tested before the type cases, since dictionaries and data types also take a JSON object
        // and would read a reference as their own content.
        if (e.ValueKind == JsonValueKind.Object && TemplateReferences.IsReference(e))
            return TemplateReferences.Resolve(e, t, ctx);
        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(e, t, ctx);
        // Must stay above the IsPrimitive test: bool is primitive too, and ToNumber rejects true
        // and false.
        if (t == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Mismatch(e, t, ctx) };
        if (t.IsEnum)
            return ToEnum(e, t, ctx);
        // decimal is named because IsPrimitive is false for it.
        if (t.IsPrimitive || t == typeof(decimal))
            return ToNumber(e, t, ctx);
        if (t == typeof(Vector2))
        {
            var v = Floats(e, t, ctx, "xy", 2);
            return new Vector2(v[0], v[1]);
        }
        if (t == typeof(Vector3))
            return ToVector3(e, t, ctx);
        if (t == typeof(Vector4))
        {
            var v = Floats(e, t, ctx, "xyzw", 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        // A rotation is given as three angles, not four components; passing t on keeps Quaternion
        // as the type named in errors.
        if (t == typeof(Quaternion))
            return Rotations.Euler(ToVector3(e, t, ctx));
        if (t == typeof(Color))
            return ToColor(e, ctx);
        // Only one-dimensional arrays; int[][] works by recursion, while int[,] falls through to
        // the final error.
        if (t.IsArray && t.GetArrayRank() == 1)
            return ToArray(e, t, ctx);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ToList(e, t, ctx);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && (t.GetGenericArguments()[0] == typeof(string) || t.GetGenericArguments()[0].IsEnum))
            return ToDictionary(e, t, ctx);
        // Must come before the data case, which would otherwise build a new instance of such a
        // type if it has a public parameterless constructor.
        if (typeof(EngineObject).IsAssignableFrom(t) || Resources.HasLoaderFor(t))
            throw ctx.Error($"expected a reference for {Describe(t)} ({{\"ref\": ...}}, {{\"template\": ...}} or {{\"asset\": ...}}), got {Describe(e)}");
        // Structs are let in separately because reflection usually finds no parameterless
        // constructor on them, though Activator can still create them.
        if (!t.IsAbstract && !t.IsInterface && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null))
            return ToData(e, t, ctx);
        throw ctx.Error($"a {Describe(t)} cannot be given in a template");
    }

    /// <summary>Sets members of <paramref name="target"/> from the properties of <paramref name="e"/>, skipping <paramref name="reserved"/>.</summary>
    public static void SetMembers(object target, JsonElement e, TemplateReadContext ctx, string? reserved = null)
    {
        // Uses the runtime type, so members of a derived class can be set. Members absent from the
        // JSON are left alone, and those set before an error stay set.
        var table = DataMemberTable.Of(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == reserved)
                continue;
            ctx.Push(p.Name);
            // JsonElement lists repeated properties, so a duplicate has to be caught here. The
            // comparison is ordinal: "speed" and "Speed" count as two names.
            if (!seen.Add(p.Name))
                throw ctx.Error($"'{p.Name}' is given twice");
            var member = table.Find(p.Name) ?? throw ctx.Error($"{target.GetType().Name} has no public field or settable property '{p.Name}'");
            // Kept outside the try so that a conversion error keeps its own message and is not
            // reported as a failed setter.
            var value = Convert(p.Value, member.Type, ctx);
            try
            {
                member.Set(target, value);
            }
            catch (Exception ex)
            {
                // Reflection wraps a setter's exception in TargetInvocationException, whose own
                // message says nothing about the cause.
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
                throw ctx.Error($"setting {target.GetType().Name}.{member.Name} failed: {inner.Message}");
            }
            ctx.Pop();
        }
    }

    private static object ToData(JsonElement e, Type t, TemplateReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Mismatch(e, t, ctx);
        // Held as object so that a struct stays in one box: SetMembers receives the same box that
        // is returned, not a copy.
        var target = Activator.CreateInstance(t)!;
        SetMembers(target, e, ctx);
        return target;
    }

    /// <summary>The largest magnitude a number of a template may have.</summary>
    public const double MaxMagnitude = 1e7;

    private static object ToNumber(JsonElement e, Type t, TemplateReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Mismatch(e, t, ctx);
        if (t == typeof(float) || t == typeof(double))
        {
            // no size, position, speed or time of a level comes near this; past it, products overflow to infinity
            double d = e.GetDouble();
            // A literal such as 1e400 can be read as infinity, hence the finite test. 1e7 itself
            // passes and 10000001 does not; vector and colour components meet the same limit,
            // whole numbers and decimals do not.
            if (!double.IsFinite(d) || Math.Abs(d) > MaxMagnitude)
                throw ctx.Error($"{e.GetRawText()} is out of range (a number in a template stays within ±{MaxMagnitude:0.#e0})");
            // Without the cast to object the conditional would widen the float to double, and
            // unboxing it as float in Floats would throw.
            return t == typeof(float) ? (object)(float)d : d;
        }
        if (t == typeof(decimal))
            return e.TryGetDecimal(out var m) ? m : throw ctx.Error($"{e.GetRawText()} is out of range for {Describe(t)}");
        // Fails for fractions, for 3.0 as well as 3.5, and beyond the range of long; only ulong
        // gets a second try for its upper half.
        if (!e.TryGetInt64(out long n))
        {
            if (t == typeof(ulong) && e.TryGetUInt64(out ulong u))
                return u;
            throw ctx.Error($"{e.GetRawText()} is not a whole number in range for {Describe(t)}");
        }
        try
        {
            // ChangeType checks the range: 300 for a byte or -1 for a uint raises
            // OverflowException instead of wrapping.
            return System.Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw ctx.Error($"{n} is out of range for {Describe(t)}");
        }
        catch (InvalidCastException)
        {
            // Reached for primitives that ChangeType cannot produce, such as nint.
            throw Mismatch(e, t, ctx);
        }
    }

    private static object ToEnum(JsonElement e, Type t, TemplateReadContext ctx)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // Enum.TryParse alone would also accept digits such as "3", so each comma-separated
            // part must first match a declared name, case included.
            bool named = s.Split(',').All(part => Enum.GetNames(t).Contains(part.Trim(), StringComparer.Ordinal));
            if (named && Enum.TryParse(t, s, false, out var value))
                return value!;
            throw ctx.Error($"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
        {
            var value = Enum.ToObject(t, n);
            // A flags combination such as 1 | 2 = 3 need not be a declared value, so IsDefined is
            // asked only of plain enums.
            if (flags || Enum.IsDefined(t, value))
                return value;
            throw ctx.Error($"{n} is not a value of {t.Name}");
        }
        throw Mismatch(e, t, ctx);
    }

    private static Vector3 ToVector3(JsonElement e, Type t, TemplateReadContext ctx)
    {
        var v = Floats(e, t, ctx, "xyz", 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static object ToColor(JsonElement e, TemplateReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
            return ParseHexColor(e.GetString()!) ?? throw ctx.Error($"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        // Three numbers or four; with three, alpha stays 1, so [1, 0.5, 0] is opaque.
        var c = Floats(e, typeof(Color), ctx, "rgba", 3, 4, alphaDefault: true);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Returns null for malformed text and leaves the error to the caller. "#FF8000" gives the
    /// bytes 255, 128, 0 and alpha 255.
    /// </summary>
    internal static Color? ParseHexColor(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#')
            return null;
        Span<byte> b = stackalloc byte[4];
        b[3] = 255;
        // Length 7 gives three pairs and length 9 four, starting at 1, 3, 5 and 7; a fourth pair
        // overwrites the preset alpha.
        for (int i = 0; i < (s.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(s.AsSpan(1 + 2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out b[i]))
                return null;
        }
        return Color.FromBytes(b[0], b[1], b[2], b[3]);
    }

    /// <summary>Reads [a, b, ...] or {"a": .., "b": ..} into floats named by the letters of <paramref name="names"/>.</summary>
    private static float[] Floats(JsonElement e, Type t, TemplateReadContext ctx, string names, int min, int max = 0, bool alphaDefault = false)
    {
        // Leaving max at 0 asks for exactly min numbers.
        if (max == 0)
            max = min;
        var result = new float[names.Length];
        if (alphaDefault)
            result[^1] = 1f;
        if (e.ValueKind == JsonValueKind.Array)
        {
            int n = e.GetArrayLength();
            // Checked before any write, so the index below cannot run past result.
            if (n < min || n > max)
                throw ctx.Error($"a {Describe(t)} needs {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} or {max}")} numbers, got {n}");
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                ctx.Push(i);
                // Unboxing needs the exact type, so ToNumber must be asked for float.
                result[i++] = (float)ToNumber(item, typeof(float), ctx);
                ctx.Pop();
            }
            return result;
        }
        if (e.ValueKind != JsonValueKind.Object)
            throw Mismatch(e, t, ctx);
        var given = new bool[names.Length];
        foreach (var p in e.EnumerateObject())
        {
            // Letters match in either case. A longer or empty name becomes '\0', which is in no
            // set of names, and so ends in the error below.
            int i = names.IndexOf(p.Name.Length == 1 ? char.ToLowerInvariant(p.Name[0]) : '\0');
            ctx.Push(p.Name);
            if (i < 0)
                throw ctx.Error($"a {Describe(t)} has no component '{p.Name}' (use {string.Join(", ", names.ToCharArray())})");
            result[i] = (float)ToNumber(p.Value, typeof(float), ctx);
            given[i] = true;
            ctx.Pop();
        }
        // Only the first min letters are required, which leaves a colour's "a" optional.
        for (int i = 0; i < min; i++)
        {
            if (!given[i])
                throw ctx.Error($"a {Describe(t)} needs '{names[i]}'");
        }
        return result;
    }

    private static Array ToArray(JsonElement e, Type t, TemplateReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Mismatch(e, t, ctx);
        var elementType = t.GetElementType()!;
        var result = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i);
            result.SetValue(Convert(item, elementType, ctx), i);
            ctx.Pop();
            i++;
        }
        return result;
    }

    private static IList ToList(JsonElement e, Type t, TemplateReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Mismatch(e, t, ctx);
        var elementType = t.GetGenericArguments()[0];
        // The argument is the list's capacity, not its count, so the items are still added one by
        // one.
        var result = (IList)Activator.CreateInstance(t, e.GetArrayLength())!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Push(i++);
            result.Add(Convert(item, elementType, ctx));
            ctx.Pop();
        }
        return result;
    }

    private static IDictionary ToDictionary(JsonElement e, Type t, TemplateReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Mismatch(e, t, ctx);
        var keyType = t.GetGenericArguments()[0];
        var valueType = t.GetGenericArguments()[1];
        var result = (IDictionary)Activator.CreateInstance(t)!;
        foreach (var p in e.EnumerateObject())
        {
            ctx.Push(p.Name);
            // enumeration keys are written by name, as enumeration values are
            object key = keyType.IsEnum
                ? Enum.TryParse(keyType, p.Name, ignoreCase: false, out object? k) && Enum.IsDefined(keyType, k!) ? k! : throw ctx.Error($"{p.Name} is not a {keyType.Name}")
                : p.Name;
            // The indexer lets a repeated key replace the earlier value, where Add would throw.
            result[key] = Convert(p.Value, valueType, ctx);
            ctx.Pop();
        }
        return result;
    }

    /// <summary>
    /// Returns the exception so that callers can write throw in an expression. A string given for
    /// an int reads: expected a whole number, got the string "abc".
    /// </summary>
    private static TemplateException Mismatch(JsonElement e, Type t, TemplateReadContext ctx) =>
        ctx.Error($"expected {Article(Describe(t))}, got {Describe(e)}");

    private static string Article(string noun) => noun.Length > 0 && "aeiouAEIOU".Contains(noun[0]) ? $"an {noun}" : $"a {noun}";

    /// <summary>
    /// Names types in the terms of a template's writer, so int and byte are both "whole number";
    /// types without such a term keep their .NET name.
    /// </summary>
    internal static string Describe(Type t)
    {
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return "number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) ||
            t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return "whole number";
        if (t == typeof(bool))
            return "bool";
        if (t == typeof(string))
            return "string";
        if (t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return "list";
        return t.Name;
    }

    /// <summary>
    /// Raw text shows strings and numbers as the template spells them, quotes and escapes included.
    /// </summary>
    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the string {e.GetRawText()}",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the bool {e.GetRawText()}",
        _ => "null",
    };
}
