namespace PigGuard.Engine;

/// <summary>Checks resource paths: "/"-separated names below a root folder, never leaving it.</summary>
internal static class ContentPath
{
    /// <summary>
    /// The full path of <paramref name="path"/> under <paramref name="root"/>, or null with the reason.
    /// An empty path is the root itself, allowed only for folders.
    /// </summary>
    public static string? Resolve(string root, string? path, bool folder, out string? error)
    {
        error = null;
        path ??= "";
        if (folder)
            path = path.TrimEnd('/');
        if (path.Length == 0)
        {
            if (folder)
                return Path.GetFullPath(root);
            error = "the path is empty";
            return null;
        }
        if (path.Contains('\\') || path.Contains('\0') || path.Contains(':'))
            error = "use '/' between names; '\\', ':' and NUL are not allowed";
        else if (path[0] == '/' || Path.IsPathRooted(path))
            error = "the path is rooted; give it relative to the resource folder";
        else if (path.Split('/').Any(part => part is "" or "." or ".."))
            error = "empty, '.' and '..' names are not allowed";
        if (error is not null)
            return null;
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, path));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = "the path leaves the resource folder";
            return null;
        }
        return full;
    }
}
