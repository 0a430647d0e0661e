using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

/// <summary>
/// Compiles, on a background thread, the generic code the game's assemblies call with their own value types
/// (<c>List&lt;PointerEvent&gt;</c>, <c>Dictionary&lt;string, PrefValue&gt;</c>...). Ahead-of-time compiled
/// builds hold the game's own methods, but not such instantiations of the framework's generics, so a fresh
/// process compiled a few hundred of them in the frames that first needed them (the first frame of the first
/// level, 50 to 80 ms). This walks the IL of every method of the given assemblies, finds the calls, object
/// creations and method loads whose target is such an instantiation, and prepares each once.
/// <para>Nothing is run: preparing a method only compiles it. A method that cannot be prepared is skipped.</para>
/// </summary>
public static class GenericsWarmUp
{
    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static GenericsWarmUp()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op)
                continue;
            ushort value = unchecked((ushort)op.Value);
            if (op.Size == 1)
                OneByte[value] = op;
            else
                TwoByte[value & 0xff] = op;
        }
    }

    /// <summary>Starts the walk on a background thread.</summary>
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        var watch = Stopwatch.StartNew();
        try
        {
            int prepared = Run(assemblies);
            Log.Debug($"generics warm-up: {prepared} methods prepared in {watch.Elapsed.TotalMilliseconds:F0} ms");
        }
        catch (Exception e)
        {
            // a warm-up that fails leaves the compiling to the frames, nothing more
            Log.Warning($"generics warm-up stopped: {e.Message}");
        }
    });

    /// <summary>The walk itself, on the calling thread; returns how many methods were prepared.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        var ours = new HashSet<Assembly>(assemblies);
        var seen = new HashSet<MethodBase>();
        var targets = new List<MethodBase>();
        // the instantiations found, with how deep below our own code: what they call in turn is walked too (a
        // list's Add calls its growth), a few levels down
        var queue = new Queue<(MethodBase Method, int Depth)>();
        int prepared = 0;
        foreach (var assembly in ours)
        {
            var types = AssemblyTypes.Loadable(assembly);
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (!method.ContainsGenericParameters)
                        Enqueue(method, 0);
                }
            }
        }
        while (queue.Count > 0)
        {
            var (method, depth) = queue.Dequeue();
            if (depth > 0 && Prepare(method))
                prepared++;
            if (depth < MaxDepth)
                Enqueue(method, depth);
        }
        return prepared;

        void Enqueue(MethodBase method, int depth)
        {
            targets.Clear();
            Targets(method, targets);
            foreach (var target in targets)
            {
                // each target is looked at once, whether it turns out to need code of its own or not
                if (seen.Add(target) && NeedsOwnCode(target))
                    queue.Enqueue((target, depth + 1));
            }
            // a type's static constructor runs before its first use
            if (depth == 0 || method.DeclaringType is not { IsGenericType: true } owner)
                return;
            if (owner.TypeInitializer is { } cctor && seen.Add(cctor))
                queue.Enqueue((cctor, depth + 1));
        }
    }

    private const int MaxDepth = 4;

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // an instantiation whose code the ahead-of-time images may not hold: generic code closed over at least one value
    // type (preparing one the framework's image does hold costs little: its code is found, not compiled)
    private static bool NeedsOwnCode(MethodBase target)
    {
        if (target.ContainsGenericParameters)
            return false;
        if (target.DeclaringType is { IsGenericType: true } d && AnyValueType(d.GetGenericArguments()))
            return true;
        return target.IsGenericMethod && AnyValueType(target.GetGenericArguments());
    }

    private static bool AnyValueType(Type[] types)
    {
        foreach (var t in types)
        {
            if (t.IsValueType)
                return true;
        }
        return false;
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            if (method.IsAbstract)
                return false;
            var typeHandles = method.DeclaringType!.IsGenericType
                ? method.DeclaringType.GetGenericArguments().Select(t => t.TypeHandle).ToArray()
                : null;
            if (method.IsGenericMethod)
            {
                var all = (typeHandles ?? []).Concat(method.GetGenericArguments().Select(t => t.TypeHandle)).ToArray();
                RuntimeHelpers.PrepareMethod(method.MethodHandle, all);
            }
            else if (typeHandles is not null)
                RuntimeHelpers.PrepareMethod(method.MethodHandle, typeHandles);
            else
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            return false;
        }
    }

    // the methods a body calls, creates objects with or loads as delegates, added to found
    private static void Targets(MethodBase method, List<MethodBase> found)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return;
        }
        if (il is null)
            return;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length)
                    return;
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = OneByte[il[i]];
                i += 1;
            }
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => i + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, i) : il.Length,
                _ => 4,
            };
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                MethodBase? target = null;
                try
                {
                    target = module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
                {
                }
                if (target is not null)
                    found.Add(target);
            }
            i += operand;
        }
    }
}
