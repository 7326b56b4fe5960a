namespace Zanvoria.Lua;

/// <summary>
/// Finds script files in an ordered list of absolute search folders: a name N is the first existing
/// N.lua, in the order the folders were added. One instance may be made the process's loader, which
/// new states use when given none.
/// </summary>
public class LuaFileLoader
{
    private readonly List<string> searchPaths = new();

    /// <summary>The process's script loader, or null until one is made so.</summary>
    public static LuaFileLoader? Instance { get; protected set; }

    /// <summary>The search folders, in search order.</summary>
    public IReadOnlyList<string> SearchPaths => searchPaths;

    /// <summary>
    /// Whether scripts are read through <see cref="BundleReader"/> before the search folders; off
    /// when scripts are plain files.
    /// </summary>
    public bool ReadFromBundles { get; set; }

    /// <summary>Reads a script by its name with extension ("a/b.lua") from packed resources.</summary>
    public Func<string, byte[]?>? BundleReader { get; set; }

    /// <summary>Appends an absolute folder to the search list; a folder already listed keeps its place.</summary>
    public void AddSearchPath(string folder)
    {
        if (!Path.IsPathRooted(folder))
        {
            throw new ArgumentException($"script search folder \"{folder}\" is not an absolute path", nameof(folder));
        }
        string full = Path.GetFullPath(folder);
        if (!searchPaths.Contains(full))
        {
            searchPaths.Add(full);
        }
    }

    public void RemoveSearchPath(string folder) => searchPaths.Remove(Path.GetFullPath(folder));

    /// <summary>The full path of the first file for the name ("Main", "a/b", "a/b.lua" or an absolute path), or null.</summary>
    public string? FindFile(string fileName)
    {
        string relative = WithExtension(fileName);
        if (Path.IsPathRooted(relative))
        {
            return File.Exists(relative) ? relative : null;
        }
        if (ReadFromBundles && BundleReader != null && BundleReader(relative) != null)
        {
            return relative;
        }
        foreach (string folder in searchPaths)
        {
            string path = Path.Combine(folder, relative);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>The bytes of the first file found for the name, or null.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        string relative = WithExtension(fileName);
        if (ReadFromBundles && BundleReader != null && !Path.IsPathRooted(relative))
        {
            byte[]? packed = BundleReader(relative);
            if (packed != null)
            {
                return packed;
            }
        }
        string? path = FindFile(fileName);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>
    /// The name a script file carries in error messages and tracebacks ("path:line: ..."); the full path
    /// unless a loader knows a shorter one its users recognise.
    /// </summary>
    public virtual string ShownName(string path) => path;

    /// <summary>Makes this loader the one new states use.</summary>
    public void MakeDefault() => Instance = this;

    internal string DescribeSearch() =>
        searchPaths.Count == 0 ? "no search folder" : "the search folders " + string.Join(", ", searchPaths);

    private static string WithExtension(string fileName) =>
        fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
}
