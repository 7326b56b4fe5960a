namespace Zanvoria.Bench;

/// <summary>A copy of a published folder in a temporary folder of its own, so what a local server keeps beside it starts afresh.</summary>
internal static class ServerCopy
{
    /// <summary>The copy's path ("…/server" inside a new temporary folder); delete its parent when done.</summary>
    public static string Of(string server)
    {
        string to = Path.Combine(Directory.CreateTempSubdirectory("zv-bench-server-").FullName, "server");
        foreach (string file in Directory.GetFiles(server, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(server, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
