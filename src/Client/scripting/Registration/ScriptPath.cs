namespace ZanClient.Scripting;

/// <summary>
/// The base library's file-path utility as scripts see it ("System.IO.Path"): the text forms only,
/// since most of the library's operations also have span forms that no Lua value can stand for.
/// </summary>
public static class ScriptPath
{
    public static string Combine(string path1, string path2) => Path.Combine(path1, path2);

    public static string? GetFileName(string? path) => Path.GetFileName(path);

    public static string? GetFileNameWithoutExtension(string? path) => Path.GetFileNameWithoutExtension(path);

    public static string? GetExtension(string? path) => Path.GetExtension(path);

    public static string? GetDirectoryName(string? path) => Path.GetDirectoryName(path);

    public static string? ChangeExtension(string? path, string? extension) => Path.ChangeExtension(path, extension);

    public static bool HasExtension(string? path) => Path.HasExtension(path);
}
