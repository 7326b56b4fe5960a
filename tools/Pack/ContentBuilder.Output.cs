namespace Zanvoria.Pack;

public sealed partial class ContentBuilder
{
    /// <summary>Writes a bundle through a temporary file, unless the file already holds exactly these bytes.</summary>
    private void WriteIfChanged(string bundle, byte[] bytes, BuildResult result)
    {
        string path = Path.Combine(ResFolder, bundle);
        string relative = "res/" + bundle;
        if (File.Exists(path) && SameBytes(path, bytes))
        {
            result.Unchanged.Add(relative);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        result.Written.Add(relative);
        _say("wrote " + relative);
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        if (new FileInfo(path).Length != bytes.Length)
        {
            return false;
        }
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    /// <summary>Deletes bundle files of earlier builds that this build no longer makes; other files are left alone.</summary>
    private void RemoveStale(HashSet<string> bundles, BuildResult result)
    {
        foreach (string path in Directory.EnumerateFiles(ResFolder, "*" + _options.ExtName, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string bundle = Path.GetRelativePath(ResFolder, path).Replace('\\', '/');
            if (!bundles.Contains(bundle))
            {
                File.Delete(path);
                result.Removed.Add("res/" + bundle);
                _say("removed res/" + bundle);
            }
        }
    }
}
