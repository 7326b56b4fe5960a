/*
 * Turns the source folder into bundle files plus a manifest. Plan assigns each selected file to
 * one bundle, Build then makes a payload per file and kind, and TemplatePayload checks and
 * rewrites template references while collecting which bundles they point to. Closure expands those
 * direct links into the full dependency lists handed to the manifest. Writing starts only after
 * every payload has been made, so a bad source or reference stops the build with the output folder
 * untouched.
 */
using System.Text.Json.Nodes;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Pack;

/// <summary>
/// Builds the bundles and the manifest bundle from the asset sources. The same sources give the same bytes,
/// and a bundle whose bytes would not change is not written again.
/// </summary>
public sealed partial class ContentBuilder
{
    private readonly PackOptions _options;
    private readonly Action<string> _say;

    public ContentBuilder(PackOptions options, Action<string>? say = null)
    {
        _options = options;
        _say = say ?? (_ => { });
    }

    private string ResFolder => Path.Combine(_options.Output, "res");

    public BuildResult Build()
    {
        if (!Directory.Exists(_options.Source))
        {
            throw new PackException($"source folder {_options.Source} does not exist");
        }
        SortedDictionary<string, List<SourceFile>> plan = Plan(PackRule.Read(_options.Source));
        // AutoBind reaches the plan through this field when it loads referenced assets, so it has
        // to be set before the payload loop.
        _plan = plan;
        var assetNames = plan.ToDictionary(p => p.Key, p => p.Value.Select(f => f.AssetName).ToHashSet(StringComparer.Ordinal));
        var writers = new SortedDictionary<string, BundleWriter>(StringComparer.Ordinal);
        var direct = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (bundle, files) in plan)
        {
            var writer = new BundleWriter();
            // Each bundle gets an entry, even an empty one, because Closure indexes this map by
            // every name it reaches.
            direct[bundle] = new SortedSet<string>(StringComparer.Ordinal);
            foreach (SourceFile file in files)
            {
                foreach (AssetKind kind in file.Kinds)
                {
                    byte[] payload = kind == AssetKind.Template
                        ? TemplatePayload(file, bundle, plan.Keys, assetNames, direct[bundle])
                        : AssetPayloads.Read(file, kind);
                    // One asset name may appear under several kinds, as the loop over a file's
                    // kinds shows; a refused repeat of name and kind is restated with the source
                    // path.
                    try
                    {
                        writer.Add(file.AssetName, kind, payload);
                    }
                    catch (ArgumentException)
                    {
                        throw new PackException($"{file.RelativePath}: bundle {bundle} already holds an asset '{file.AssetName}' of type {kind}");
                    }
                }
            }
            writers[bundle] = writer;
        }

        var result = new BuildResult();
        foreach (string bundle in plan.Keys)
        {
            result.Bundles.Add(new(bundle, Closure(bundle, direct)));
        }
        Directory.CreateDirectory(ResFolder);
        foreach (var (bundle, writer) in writers)
        {
            WriteIfChanged(bundle, writer.ToArray(), result);
        }
        var manifest = new BundleWriter();
        manifest.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, new AssetBundleManifest(result.Bundles).ToBytes());
        WriteIfChanged(AppConst.ResIndexFile, manifest.ToArray(), result);
        // Comes last, so old bundles are deleted only after the new ones and the manifest are in
        // place.
        RemoveStale(plan.Keys.ToHashSet(StringComparer.Ordinal), result);
        return result;
    }

    /// <summary>Bundle name → its source files in path order; a file claimed by two rules stops the build.</summary>
    private SortedDictionary<string, List<SourceFile>> Plan(List<PackRule> rules)
    {
        var plan = new SortedDictionary<string, List<SourceFile>>(StringComparer.Ordinal);
        // Remembers the bundle each relative path went to, so the error for a second claim can
        // name both.
        var claimed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (PackRule rule in rules)
        {
            string folder = Path.Combine(_options.Source, rule.AssetPath);
            if (!Directory.Exists(folder))
            {
                throw new PackException($"{PackRule.FileName}: folder {rule.AssetPath} does not exist in the sources");
            }
            foreach (string fullPath in Files(folder, rule.FileExtName))
            {
                string relative = Path.GetRelativePath(_options.Source, fullPath).Replace('\\', '/');
                SourceFile file = SourceFile.Of(fullPath, relative);
                string bundle = BundleNameFor(rule, folder, fullPath, file);
                if (!claimed.TryAdd(relative, bundle))
                {
                    throw new PackException($"{relative} is packed by two rules (into {claimed[relative]} and {bundle})");
                }
                if (!plan.TryGetValue(bundle, out var files))
                {
                    plan[bundle] = files = new List<SourceFile>();
                }
                files.Add(file);
            }
        }
        // Two rules can feed one bundle, so the per-folder order is not enough; sorting by
        // relative path makes the order of its files independent of the order of the rules.
        foreach (var files in plan.Values)
        {
            files.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        }
        return plan;
    }

    /// <summary>
    /// An empty ending selects every file; names starting with a dot are skipped, and the ending is
    /// matched without regard to case.
    /// </summary>
    private static IEnumerable<string> Files(string folder, string ending) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => ending.Length == 0 || f.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .Order(StringComparer.Ordinal);

    private string BundleNameFor(PackRule rule, string folder, string fullPath, SourceFile file)
    {
        string inside = Path.GetRelativePath(folder, fullPath).Replace('\\', '/');
        // With assetPath "UI", a file "Main/Top.png" and asset name "Top", the stem is
        // "UI/Main/Top" for PackSingleFile, "UI" for PackMultiFile and "UI/Main" for
        // PackMultiDirectory, where deeper folders fold into the first one.
        string stem = rule.PackType switch
        {
            PackType.PackSingleFile => rule.AssetPath + "/" + ReplaceFileName(inside, file.AssetName),
            PackType.PackMultiFile => rule.AssetPath,
            _ => inside.Contains('/')
                ? rule.AssetPath + "/" + inside[..inside.IndexOf('/')]
                : throw new PackException($"{file.RelativePath}: a PackMultiDirectory folder packs subfolders only; move the file into one"),
        };
        // Lower case is required here: ResolveReference lower-cases what it looks up and compares
        // ordinally.
        return stem.ToLowerInvariant() + _options.ExtName;
    }

    /// <summary>
    /// Keeps the folder part: "a/b.png" with stem "b" gives "a/b", and a path without a slash gives
    /// just the stem.
    /// </summary>
    private static string ReplaceFileName(string path, string stem)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? stem : path[..(slash + 1)] + stem;
    }

    /// <summary>Every bundle reachable from <paramref name="bundle"/> through template references, itself excluded, in name order.</summary>
    private static string[] Closure(string bundle, Dictionary<string, SortedSet<string>> direct)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(direct[bundle]);
        while (pending.Count > 0)
        {
            string next = pending.Pop();
            // The seen check ends cycles: with a → b → c → a, the walk from a adds b and c, then
            // drops a, giving b, c.
            if (next != bundle && seen.Add(next))
            {
                foreach (string further in direct[next])
                {
                    pending.Push(further);
                }
            }
        }
        return seen.ToArray();
    }

    private byte[] TemplatePayload(SourceFile file, string bundle, ICollection<string> bundles,
        Dictionary<string, HashSet<string>> assetNames, SortedSet<string> dependencies)
    {
        TemplateSource template = TemplateSource.Parse(File.ReadAllBytes(file.FullPath), file.RelativePath);
        foreach (var (node, reference, asset) in template.BundleReferences())
        {
            string target = ResolveReference(reference, bundles)
                ?? throw new PackException($"{file.RelativePath}: asset '{asset}' names bundle '{reference}', which the build does not make");
            if (!assetNames[target].Contains(asset))
            {
                throw new PackException($"{file.RelativePath}: asset '{asset}' does not exist in bundle {target}");
            }
            // The full built name replaces the reference even for a target in the same bundle, but
            // only another bundle counts as a dependency.
            node["bundle"] = JsonValue.Create(target);
            if (target != bundle)
            {
                dependencies.Add(target);
            }
        }
        // Binding runs on the rewritten JSON, so the names the resolver records and gives back for
        // writing are already full bundle names.
        return HasBindings(template) ? AutoBind(template.ToBytes(), file) : template.ToBytes();
    }

    /// <summary>A reference's bundle name as the client resolves it: lower case with the extension, a bare name by file name.</summary>
    private string? ResolveReference(string reference, ICollection<string> bundles)
    {
        string name = reference.ToLowerInvariant();
        if (!name.EndsWith(_options.ExtName, StringComparison.Ordinal))
        {
            name += _options.ExtName;
        }
        if (name.Contains('/'))
        {
            return bundles.Contains(name) ? name : null;
        }
        // Extensions aside, the leading slash stops "icons" from matching "ui/bigicons". The names
        // come from a dictionary in ordinal order, so the first of several matches is the same on
        // each build; no match gives null.
        return bundles.FirstOrDefault(b => b == name || b.EndsWith("/" + name, StringComparison.Ordinal));
    }
}
