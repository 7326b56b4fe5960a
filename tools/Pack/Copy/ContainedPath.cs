namespace Zanvoria.Pack.Copy;

/// <summary>
/// Places a relative path under a root and checks it stays there: no absolute path, no ".." out of it, and no link
/// along the way that leads elsewhere.
/// </summary>
public static class ContainedPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Resolve(string root, string relative, out string? error)
    {
        if (Path.IsPathRooted(relative))
        {
            error = $"\"{relative}\" is an absolute path; name it relative to {root}";
            return null;
        }
        string full = Path.GetFullPath(relative, root);
        if (!IsUnder(full, root))
        {
            error = $"\"{relative}\" leaves {root}";
            return null;
        }
        if (!IsUnder(RealPath(full), RealPath(root)))
        {
            error = $"\"{relative}\" leads out of {root} through a link";
            return null;
        }
        error = null;
        return full;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or inside it (both full paths).</summary>
    public static bool IsUnder(string path, string root)
    {
        string trimmed = root.TrimEnd(Path.DirectorySeparatorChar);
        return path == trimmed || path.StartsWith(trimmed + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path with every link along it followed; the part that does not exist yet is kept as it stands.</summary>
    public static string RealPath(string fullPath)
    {
        string current = Path.GetPathRoot(fullPath)!;
        foreach (string part in fullPath[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget != null)
            {
                next = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next;
            }
            current = next;
        }
        return current;
    }
}
