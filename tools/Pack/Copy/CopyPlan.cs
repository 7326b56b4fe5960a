namespace Zanvoria.Pack.Copy;

/// <summary>
/// Every file a settings file copies and where it goes, checked as a whole before anything is written: each source
/// inside the project root and existing, each target inside the destination root, no target named twice and none
/// that is a source of the same run.
/// </summary>
public sealed class CopyPlan
{
    private CopyPlan(IReadOnlyList<(string Source, string Target)> files) => Files = files;

    /// <summary>The files in the order of the settings, a folder's files in name order.</summary>
    public IReadOnlyList<(string Source, string Target)> Files { get; }

    /// <summary>Checks the settings and lists the files.</summary>
    /// <exception cref="PackException">One or more copies are refused; the message names each by its number and says why.</exception>
    public static CopyPlan Make(CopySettings settings)
    {
        var errors = new List<string>();
        if (!Directory.Exists(settings.ProjectRoot))
        {
            throw new PackException($"the project root {settings.ProjectRoot} does not exist");
        }
        var files = new List<(string Source, string Target)>();
        var targets = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (CopyEntry copy in settings.Copies)
        {
            string? source = ContainedPath.Resolve(settings.ProjectRoot, copy.From, out string? fromError);
            string? target = ContainedPath.Resolve(settings.DestinationRoot, copy.To, out string? toError);
            if (source == null || target == null)
            {
                errors.Add($"copy {copy.Number}: {(source == null ? "from " + fromError : "to " + toError)}");
                continue;
            }
            if (!File.Exists(source) && !Directory.Exists(source))
            {
                errors.Add($"copy {copy.Number}: from \"{copy.From}\": there is no such file or folder in {settings.ProjectRoot}");
                continue;
            }
            foreach (var (file, relative) in FilesOf(source))
            {
                string to = relative.Length == 0 ? target : Path.Combine(target, relative);
                if (!ContainedPath.IsUnder(ContainedPath.RealPath(file), ContainedPath.RealPath(settings.ProjectRoot)))
                {
                    errors.Add($"copy {copy.Number}: {file} leads out of {settings.ProjectRoot} through a link");
                }
                else if (!targets.TryAdd(to, copy.Number))
                {
                    errors.Add($"copy {copy.Number}: {to} is already the target of copy {targets[to]}");
                }
                else
                {
                    files.Add((file, to));
                }
            }
        }
        var sources = new HashSet<string>(files.Select(f => ContainedPath.RealPath(f.Source)), StringComparer.Ordinal);
        foreach (var (_, target) in files)
        {
            if (sources.Contains(ContainedPath.RealPath(target)))
            {
                errors.Add($"{target} is both copied from and copied to");
            }
        }
        if (errors.Count > 0)
        {
            throw new PackException("nothing was copied:\n  " + string.Join("\n  ", errors));
        }
        return new CopyPlan(files);
    }

    // A file is itself (no relative part); a folder gives every file below it with its path inside the folder.
    private static IEnumerable<(string File, string Relative)> FilesOf(string source)
    {
        if (File.Exists(source))
        {
            return [(source, "")];
        }
        return Directory.EnumerateFiles(source, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .Select(file => (file, Path.GetRelativePath(source, file)));
    }
}
