/*
 * Turns a reference written in a template into the object, component or asset that a member of the
 * given type can hold. IsReference recognises such a JSON value. Resolve reads its keys in any
 * order, finds the target, and passes objects of this file or another template through Pick, which
 * fits them to the member's type. Failures throw with the context's current path, so the result is
 * never null.
 */
using System.Text.Json;

namespace PigGuard.Engine;

/// <summary>
/// References in templates: <c>{"ref": "Path/To/Object"}</c> (within the file, optionally with
/// <c>"component": "TypeName"</c>), <c>{"template": "Prefabs/Bullet"}</c> (another template's master copy) and
/// <c>{"asset": "Sounds/Effects/Hit"}</c> (anything <see cref="Resources"/> loads).
/// </summary>
internal static class TemplateReferences
{
    /// <summary>
    /// The value must be a JSON object, since TryGetProperty throws on other kinds. One of the
    /// three keys is enough; stray keys are left for Resolve to reject.
    /// </summary>
    public static bool IsReference(JsonElement e) =>
        e.TryGetProperty("ref", out _) || e.TryGetProperty("template", out _) || e.TryGetProperty("asset", out _);

    public static object Resolve(JsonElement e, Type target, TemplateReadContext ctx)
    {
        string? kind = null, path = null, componentName = null;
        foreach (var p in e.EnumerateObject())
        {
            ctx.Push(p.Name);
            switch (p.Name)
            {
                case "ref" or "template" or "asset":
                    // Also catches the same key given twice, such as two "ref" entries.
                    if (kind is not null)
                        throw ctx.Error($"a reference names one of \"ref\", \"template\" or \"asset\", not both \"{kind}\" and \"{p.Name}\"");
                    kind = p.Name;
                    path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw ctx.Error($"\"{p.Name}\" takes a path string, got {TemplateValues.Describe(p.Value)}");
                    break;
                case "component":
                    componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw ctx.Error($"\"component\" takes a type name, got {TemplateValues.Describe(p.Value)}");
                    break;
                default:
                    throw ctx.Error($"unknown key '{p.Name}' in a reference");
            }
            ctx.Pop();
        }
        // The keys have been popped, so errors from here on point at the reference as a whole.
        switch (kind)
        {
            case "ref":
            {
                // Works only once the roots are in the context, which is why Build sets members in
                // its second pass.
                var obj = ctx.FindObject(path!) ?? throw ctx.Error($"reference '{path}' resolves to nothing in this file");
                return Pick(obj, componentName, target, $"'{path}'", ctx);
            }
            case "template":
            {
                // May start reading another file while this one is still open. The member gets the
                // shared master copy itself, not an instance of it.
                var root = Resources.LoadTemplateRoot(path!) ?? throw ctx.Error($"template '{path}' resolves to nothing");
                return Pick(root, componentName, target, $"template '{path}'", ctx);
            }
            default:
            {
                if (componentName is not null)
                    throw ctx.Error("\"component\" goes with \"ref\" or \"template\"; an asset is loaded as the field's type");
                var asset = Resources.Load(target, path!) ?? throw ctx.Error($"asset '{path}' ({TemplateValues.Describe(target)}) resolves to nothing");
                return asset;
            }
        }
    }

    /// <summary>The object itself, its transform, or the wanted component of it, checked against the member type.</summary>
    private static object Pick(SceneObject obj, string? componentName, Type target, string what, TemplateReadContext ctx)
    {
        if (componentName is not null)
        {
            // Transform is matched by name before the lookup, although a "components" list refuses
            // it.
            var type = componentName == nameof(Transform) ? typeof(Transform) : ComponentTypes.Find(componentName, out var error) ?? throw ctx.Error(error!);
            var found = FindComponent(obj, type) ?? throw ctx.Error($"{what} has no {type.Name} component");
            // A named component must also suit the member: a Mover asked for by a SceneObject
            // member is an error.
            return target.IsInstanceOfType(found) ? found : throw ctx.Error($"{type.Name} of {what} does not fit a {TemplateValues.Describe(target)}");
        }
        if (target.IsInstanceOfType(obj))
            return obj;
        // Without a "component", the member's own type chooses, so a Mover member gets the
        // object's first Mover.
        return FindComponent(obj, target) ?? throw ctx.Error($"{what} has no {TemplateValues.Describe(target)} component");
    }

    internal static Component? FindComponent(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
        {
            // Derived classes and implemented interfaces match too; with several matches the first
            // in the list wins.
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }
}
