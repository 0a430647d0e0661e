/*
 * Builds object trees from a JSON file in two passes. Read loads the bytes, parses them and hands
 * the document to Build. Build first creates the objects and their bare components through
 * CreateObject, FillObject, AddComponents and AddChildren, queueing each component with its JSON,
 * and sets the component members once the whole tree exists. A context carries the current JSON
 * path through both passes, so that Read can locate and log a TemplateException thrown deep
 * inside. A static set of the files being read stops template references that run in a circle.
 */
using System.Numerics;
using System.Text.Json;

namespace PigGuard.Engine;

/// <summary>
/// One parsed template or scene file: its master copies (world-less object trees, never awoken).
/// <code>
/// {                                   a template: one object tree
///   "name": "Bullet", "tag": "Bullet", "layer": 0, "active": true,
///   "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "Mover", "speed": 2.5, "target": { "ref": "Tip", "component": "Transform" } } ],
///   "children": [ { "name": "Tip", "position": [0, 0, 1] } ]
/// }
/// { "roots": [ {...}, {...} ] }       a scene: several trees, in order
/// </code>
/// Reference paths of a template start below its root ("" or "." is the root); in a scene they start with a
/// root's name. A file that cannot be read is logged with its position and reason and gives nothing.
/// </summary>
internal sealed class TemplateFile
{
    /// <summary>
    /// Must accept the same syntax as the options in JsonLocator, which reads the text again to
    /// find an error's line; if they differed, a fault after a comment or trailing comma could lose
    /// its line.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Files whose Read has not returned yet; several at once when one template refers to another.
    /// It is shared without a lock.
    /// </summary>
    private static readonly HashSet<string> _reading = new(StringComparer.Ordinal);
    /// <summary>
    /// Used for the unknown-key message only. The switch in FillObject decides what is accepted, so
    /// a new key belongs in both places.
    /// </summary>
    private static readonly string[] _objectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private TemplateFile(string file, List<SceneObject> roots)
    {
        File = file;
        Roots = roots;
    }

    public string File { get; }

    /// <summary>
    /// A template has exactly one root. A scene has as many as its list holds, in file order, and
    /// none when the list is empty.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Reads <paramref name="file"/>; null (and one error line) when it cannot be read.</summary>
    public static TemplateFile? Read(string file)
    {
        byte[] bytes;
        try
        {
            // Written with its namespace because File alone means the property of this class.
            bytes = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Template {file}: cannot be read: {e.Message}; it loads as empty");
            return null;
        }
        // If A refers to B and B back to A, the inner read of A ends here with null, B's reference
        // then fails, and so does A's. This return must stay before the try below, whose finally
        // would otherwise remove the entry of the outer read still under way.
        if (!_reading.Add(file))
        {
            Log.Error($"Template {file}: refers back to itself through its template references; it loads as empty");
            return null;
        }
        TemplateReadContext? ctx = null;
        try
        {
            var json = bytes.AsMemory();
            // The parser does not accept a UTF-8 byte order mark in front of the text, so its
            // three bytes are cut off. Byte positions on the first line therefore count from after
            // the mark.
            if (json.Span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }))
                json = json[3..];
            // Only a position and a count come back, so the repair happens in the buffer that is
            // parsed next. It has to run before Parse; a negative position means nothing was
            // replaced.
            var (bad, count) = Utf8Check.Repair(json.Span);
            if (bad >= 0)
            {
                var (line, at) = Utf8Check.LineOf(json.Span, bad);
                Log.Warning($"Template {file} at line {line}, byte {at}: not UTF-8 ({count} byte(s) in the file); read as '?'");
            }
            // The document reads from the byte buffer for as long as it lives, and the queued
            // JsonElements are valid only until it is disposed. Build therefore has to finish the
            // members before it returns.
            using var doc = Parse(json);
            ctx = Build(file, doc.RootElement);
            return new TemplateFile(file, ctx.Roots);
        }
        catch (TemplateException e)
        {
            // Offsets must be counted over the same bytes that were parsed, so the mark is cut off
            // here too. Syntax errors already know their line, and Locate leaves those alone.
            e.Locate(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? bytes.AsSpan(3) : bytes);
            Log.Error($"Template {file} at {e.Position}: {e.Message}; it loads as empty");
            if (ctx is not null)
            {
                foreach (var root in ctx.Roots)
                    EngineObject.DestroyImmediate(root);
            }
            return null;
        }
        finally
        {
            // Runs after failures too; an entry left behind would make the next read of this file
            // look like a circle.
            _reading.Remove(file);
        }
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json, _options);
        }
        catch (JsonException e)
        {
            throw new TemplateException($"bad JSON: {FirstSentence(e.Message)}", (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1);
        }
    }

    private static string FirstSentence(string message)
    {
        // the parser's message repeats the position we already give
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // The final stop goes as well, because Read continues the message with a semicolon.
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    private static TemplateReadContext Build(string file, JsonElement top)
    {
        JsonElement nodes;
        bool several;
        // The presence of "roots" alone makes the file a scene, which also changes how its
        // reference paths are read.
        if (top.ValueKind == JsonValueKind.Object && top.TryGetProperty("roots", out nodes))
        {
            several = true;
            foreach (var p in top.EnumerateObject())
            {
                if (p.Name != "roots")
                    throw new TemplateException($"unknown key '{p.Name}' beside \"roots\"", new object[] { p.Name });
            }
            if (nodes.ValueKind != JsonValueKind.Array)
                throw new TemplateException($"\"roots\" must be a list of objects, got {TemplateValues.Describe(nodes)}", new object[] { "roots" });
        }
        else if (top.ValueKind == JsonValueKind.Object)
        {
            several = false;
            nodes = top;
        }
        else
        {
            throw new TemplateException($"a template is an object (or {{\"roots\": [...]}} for a scene), got {TemplateValues.Describe(top)}", Array.Empty<object>());
        }

        var ctx = new TemplateReadContext(file, several);
        // Components waiting for their members, each with its JSON and its path in the file.
        var pending = new List<(Component Component, JsonElement Json, object[] Path)>();
        if (several)
        {
            int i = 0;
            ctx.Push("roots");
            foreach (var node in nodes.EnumerateArray())
            {
                ctx.Push(i++);
                ctx.Roots.Add(CreateObject(node, null, "SceneObject", ctx, pending));
                ctx.Pop();
            }
            ctx.Pop();
        }
        else
        {
            // The root is the top of the file, so the path stays empty here. Without a "name", the
            // object from Bullet.json is called Bullet.
            ctx.Roots.Add(CreateObject(nodes, null, Path.GetFileNameWithoutExtension(file), ctx, pending));
        }

        // members last, so that references may point at objects further down the file
        foreach (var (component, json, path) in pending)
        {
            // The walk has emptied the path of ctx, so each component gets a context with its own
            // path restored, such as roots, 0, components, 1, and errors point at the right place.
            // The roots are handed over for references to search.
            var local = new TemplateReadContext(file, several);
            local.Roots.AddRange(ctx.Roots);
            foreach (var segment in path)
                local.Push(segment);
            // "type" already chose the class in the first pass and is not a member to set.
            TemplateValues.SetMembers(component, json, local, reserved: "type");
        }
        return ctx;
    }

    private static SceneObject CreateObject(JsonElement node, SceneObject? parent, string defaultName, TemplateReadContext ctx,
        List<(Component, JsonElement, object[])> pending)
    {
        if (node.ValueKind != JsonValueKind.Object)
            throw ctx.Error($"an object of the tree must be a JSON object, got {TemplateValues.Describe(node)}");
        var obj = SceneObject.CreateAsset(defaultName);
        // The parent is linked before the keys are read, so position, rotation and scale are set
        // as local values under it.
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        FillObject(node, obj, ctx, pending);
        return obj;
    }

    private static void FillObject(JsonElement node, SceneObject obj, TemplateReadContext ctx, List<(Component, JsonElement, object[])> pending)
    {
        // The JSON parser lets repeated keys through, so they are caught here. Names are
        // case-sensitive: "Name" is an unknown key, not a second "name".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool active = true;
        foreach (var p in node.EnumerateObject())
        {
            // Pushed before the checks so that their errors name this key. A throw skips the Pop,
            // which does no harm because the exception takes its own copy of the path and the read
            // is abandoned.
            ctx.Push(p.Name);
            if (!seen.Add(p.Name))
                throw ctx.Error($"'{p.Name}' is given twice");
            switch (p.Name)
            {
                case "name":
                    obj.Name = (string)TemplateValues.Convert(p.Value, typeof(string), ctx)!;
                    break;
                case "tag":
                    obj.Tag = (string)TemplateValues.Convert(p.Value, typeof(string), ctx)!;
                    break;
                case "layer":
                    int layer = (int)TemplateValues.Convert(p.Value, typeof(int), ctx)!;
                    obj.Layer = layer is >= 0 and <= 31 ? layer : throw ctx.Error($"layer {layer} is outside 0 to 31");
                    break;
                case "active":
                    active = (bool)TemplateValues.Convert(p.Value, typeof(bool), ctx)!;
                    break;
                case "position":
                    obj.Transform.LocalPosition = (Vector3)TemplateValues.Convert(p.Value, typeof(Vector3), ctx)!;
                    break;
                case "rotation":
                    obj.Transform.LocalRotation = (Quaternion)TemplateValues.Convert(p.Value, typeof(Quaternion), ctx)!;
                    break;
                case "scale":
                    obj.Transform.LocalScale = (Vector3)TemplateValues.Convert(p.Value, typeof(Vector3), ctx)!;
                    break;
                case "components":
                    AddComponents(p.Value, obj, ctx, pending);
                    break;
                case "children":
                    AddChildren(p.Value, obj, ctx, pending);
                    break;
                default:
                    throw ctx.Error($"unknown key '{p.Name}' (an object has {string.Join(", ", _objectKeys)})");
            }
            ctx.Pop();
        }
        // Applied after the loop, so the place of "active" among the keys does not matter, and
        // components and children are already there. Without the key the object is active.
        obj.SetActive(active);
    }

    private static void AddComponents(JsonElement list, SceneObject obj, TemplateReadContext ctx, List<(Component, JsonElement, object[])> pending)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw ctx.Error($"\"components\" must be a list, got {TemplateValues.Describe(list)}");
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            ctx.Push(i++);
            if (entry.ValueKind != JsonValueKind.Object)
                throw ctx.Error($"a component must be an object with a \"type\", got {TemplateValues.Describe(entry)}");
            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw ctx.Error("a component needs \"type\": the name of its class");
            ctx.Push("type");
            string name = typeName.GetString()!;
            if (name == nameof(Transform))
                throw ctx.Error("the transform is given by \"position\", \"rotation\" and \"scale\" of the object");
            var type = ComponentTypes.Find(name, out var error) ?? throw ctx.Error(error!);
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown by a constructor; the inner one holds the
                // useful message.
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } x } ? x : e;
                throw ctx.Error($"{type.Name} cannot be created: {inner.Message}");
            }
            ctx.Pop();
            // Queued after "type" is popped, so the stored path ends at the component's index and
            // member names can follow it.
            pending.Add((component, entry, PathOf(ctx)));
            ctx.Pop();
        }
    }

    private static void AddChildren(JsonElement list, SceneObject obj, TemplateReadContext ctx, List<(Component, JsonElement, object[])> pending)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw ctx.Error($"\"children\" must be a list, got {TemplateValues.Describe(list)}");
        int i = 0;
        foreach (var child in list.EnumerateArray())
        {
            ctx.Push(i++);
            // Recurses through FillObject. Each level of children takes two levels of JSON
            // nesting, and the parser's default limit of 64 bounds the depth.
            CreateObject(child, obj, "SceneObject", ctx, pending);
            ctx.Pop();
        }
    }

    /// <summary>
    /// The exception is never thrown; it is made for the copy of the path it takes, which later
    /// pushes and pops cannot change.
    /// </summary>
    private static object[] PathOf(TemplateReadContext ctx) => ctx.Error("").Path;
}
