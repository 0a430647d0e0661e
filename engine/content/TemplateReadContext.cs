namespace PigGuard.Engine;

/// <summary>What reading one template file needs: where in the JSON we are, and the objects made so far.</summary>
internal sealed class TemplateReadContext
{
    private readonly List<object> _path = new();

    public TemplateReadContext(string file, bool severalRoots)
    {
        File = file;
        SeveralRoots = severalRoots;
    }

    public string File { get; }

    /// <summary>A scene file (several roots): reference paths start with a root's name. A template: paths start below its root.</summary>
    public bool SeveralRoots { get; }

    public List<SceneObject> Roots { get; } = new();

    public void Push(object segment) => _path.Add(segment);

    public void Pop() => _path.RemoveAt(_path.Count - 1);

    public TemplateException Error(string reason) => new(reason, _path);

    public SceneObject? FindObject(string path)
    {
        if (path.StartsWith("./", StringComparison.Ordinal))
            path = path[2..];
        if (!SeveralRoots)
            return path is "" or "." ? Roots[0] : Roots[0].Transform.Find(path)?.SceneObject;
        var parts = path.Split('/', 2);
        foreach (var root in Roots)
        {
            if (root.Name != parts[0])
                continue;
            var found = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
            if (found is not null)
                return found.SceneObject;
        }
        return null;
    }
}
