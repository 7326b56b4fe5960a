using Zanvoria.Engine.Serialization;

namespace Zanvoria.Engine.Bundles;

/// <summary>
/// Resolves asset references of templates against the bundles open right now: a reference names the bundle by
/// its bundle name, which is the open bundle's <see cref="EngineObject.name"/> or the end of its file path.
/// Nothing is opened here; the bundle loader opens a template's dependencies before the template is read.
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    public EngineObject? Resolve(string bundle, string assetName, Type type)
    {
        AssetBundle? open = AssetBundle.FindOpen(bundle);
        if (open == null)
        {
            Log.Error($"Asset '{assetName}' of bundle '{bundle}' cannot be resolved: the bundle is not open");
            return null;
        }
        EngineObject? asset = open.LoadAsset(assetName, type);
        if (asset == null)
        {
            Log.Error($"Asset '{assetName}' ({type.Name}) is not in bundle '{bundle}'");
        }
        return asset;
    }

    public bool TryGetAddress(EngineObject asset, out string bundle, out string assetName)
    {
        AssetBundle? owner = AssetBundle.FindOwner(asset);
        bundle = owner?.name ?? "";
        assetName = owner != null ? asset.name : "";
        return owner != null;
    }
}
