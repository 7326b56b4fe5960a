namespace ZanClient.Utility;

/// <summary>
/// The repository a developer works in, when the game runs straight from its sources: scripts from its
/// "game/lua", assets built from "game/assets". Script paths in errors are shown relative to it
/// ("game/lua/Main.lua"), as the developer's editor names them.
/// </summary>
public static class DevProject
{
    /// <summary>The repository folder (holding "game/lua"), or null when the game does not run from sources.</summary>
    public static string? Root { get; private set; }

    public static bool IsActive => Root != null;

    /// <summary>The repository's script folder; only while <see cref="IsActive"/>.</summary>
    public static string LuaFolder => Path.Combine(Root ?? throw NotActive(), "game", "lua");

    /// <summary>Runs the game from the sources under <paramref name="root"/>; null stops that.</summary>
    public static void Use(string? root) => Root = root == null ? null : Path.GetFullPath(root).TrimEnd('/');

    /// <summary>The first folder, from <paramref name="start"/> upwards, that holds "game/lua/Main.lua"; null when none does.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "game", "lua", "Main.lua")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>A file's path relative to the repository with "/" between folders; other paths as they are.</summary>
    public static string ShownPath(string path)
    {
        if (Root == null)
        {
            return path;
        }
        string full = Path.GetFullPath(path);
        string relative = Path.GetRelativePath(Root, full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? path
            : relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    private static InvalidOperationException NotActive() =>
        new("The game does not run from a repository's sources (start it with --dev).");
}
