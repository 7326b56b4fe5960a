namespace Zanvoria.Lua.Native;

/// <summary>
/// Where the Lua runtime and its C modules are looked for: the folder of the executable first, so an installed
/// release runs the libraries it ships, then the distribution's library folders of a developer's machine.
/// </summary>
internal static class ShippedLibraries
{
    /// <summary>The folder of the executable, ending in a separator.</summary>
    public static string Folder => AppContext.BaseDirectory;

    /// <summary>The path of <paramref name="file"/> beside the executable when it is there, else null.</summary>
    public static string? Beside(string file)
    {
        string path = Path.Combine(Folder, file);
        return File.Exists(path) ? path : null;
    }
}
