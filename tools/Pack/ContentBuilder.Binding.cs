/*
 * Fills the widget bindings of a template at build time: the JSON is loaded as live objects, each
 * binding component binds itself, and the tree is serialized again. While a template is read, the
 * resolver calls back into LoadForTemplate, which decodes the wanted asset from the files in
 * _plan, so Build must set that field before it makes payloads. References between templates
 * recurse through LoadTemplateSource. The resolver is a static setting, so AutoBind swaps it in
 * and restores it afterwards.
 */
using System.Text;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Pack;

public sealed partial class ContentBuilder
{
    private readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);
    private SortedDictionary<string, List<SourceFile>> _plan = new(StringComparer.Ordinal);

    /// <summary>Whether the template holds named widget bindings, which the authoring step fills.</summary>
    private static bool HasBindings(TemplateSource template) => template.ComponentTypes().Any(t => t is nameof(CPrefabVar) or "ZanClient.Component.CPrefabVar");

    /// <summary>
    /// The authoring step: loads the template as the client would, runs <see cref="CPrefabVar.AutoBind"/> on each of
    /// its binding components and writes it back. Anything the loader logs as a problem stops the build.
    /// </summary>
    private byte[] AutoBind(byte[] json, SourceFile file)
    {
        ClientComponents.Register();
        IAssetResolver? previous = AssetReferences.Resolver;
        AssetReferences.Resolver = new PackAssetResolver(LoadForTemplate);
        using LogCapture capture = Log.Capture();
        try
        {
            GameObject? root = TemplateSerializer.Read(Encoding.UTF8.GetString(json), file.RelativePath);
            // Warnings stop the build as well as errors, since every level except Info is
            // collected; a null root fails even when nothing was logged.
            string[] problems = capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToArray();
            if (root == null || problems.Length > 0)
            {
                throw new PackException($"{file.RelativePath}: the template does not load cleanly: {string.Join("; ", problems)}");
            }
            foreach (CPrefabVar bindings in root.GetComponentsInChildren<CPrefabVar>(true))
            {
                bindings.AutoBind();
            }
            // Must run before the resolver is restored, because PackAssetResolver remembers the
            // bundle and name each asset was loaded by and hands them back for writing.
            byte[] bound = Encoding.UTF8.GetBytes(TemplateSerializer.Write(root));
            EngineObject.DestroyImmediate(root);
            return bound;
        }
        finally
        {
            AssetReferences.Resolver = previous;
        }
    }

    /// <summary>An asset of the build, decoded from its source, for a template being bound.</summary>
    private EngineObject? LoadForTemplate(string bundle, string assetName, Type type)
    {
        if (ResolveReference(bundle, _plan.Keys) is not { } name || !_plan.TryGetValue(name, out var files))
        {
            return null;
        }
        foreach (SourceFile file in files.Where(f => f.AssetName == assetName))
        {
            foreach (AssetKind kind in file.Kinds)
            {
                // A file can yield several kinds; the first whose decoded type fits the requested
                // one wins, and the others are passed over.
                Type? made = AssetDecoders.TypeOf(kind);
                if (made == null || !type.IsAssignableFrom(made))
                {
                    continue;
                }
                if (kind == AssetKind.Template)
                {
                    return LoadTemplateSource(file);
                }
                return AssetDecoders.Decode(kind, assetName, AssetPayloads.Read(file, kind), out string error)
                    ?? throw new PackException($"{file.RelativePath}: {error}");
            }
        }
        return null;
    }

    private GameObject? LoadTemplateSource(SourceFile file)
    {
        // Add returns false when this template is still being read further up the stack. AutoBind
        // does not enter its own file, so A → B → A is caught when B comes round the second time.
        if (!_loadingTemplates.Add(file.RelativePath))
        {
            throw new PackException($"{file.RelativePath}: templates reference each other in a loop");
        }
        try
        {
            return TemplateSerializer.Read(File.ReadAllText(file.FullPath), file.RelativePath);
        }
        finally
        {
            _loadingTemplates.Remove(file.RelativePath);
        }
    }
}
