/*
 * Maps asset references to loaded assets and back, reaching built-in resources through Resources
 * and bundled assets through the replaceable Resolver.
 */
namespace Zanvoria.Engine.Serialization;

/// <summary>The resolver used for asset references with a bundle name; built-in resources need none.</summary>
public static class AssetReferences
{
    public static IAssetResolver? Resolver { get; set; }

    /// <summary>
    /// A null or empty bundle selects the built-in resources; a loaded object that is not an
    /// EngineObject turns into null, like a failed lookup.
    /// </summary>
    internal static EngineObject? Resolve(string? bundle, string assetName, Type type)
    {
        if (string.IsNullOrEmpty(bundle))
        {
            return Resources.Load(assetName, type) as EngineObject;
        }
        if (Resolver == null)
        {
            Log.Error($"Asset '{assetName}' of bundle '{bundle}' cannot be resolved: no asset resolver is set.");
            return null;
        }
        return Resolver.Resolve(bundle, assetName, type);
    }

    /// <summary>
    /// Built-in resources are tried first and give a null bundle, which Resolve takes as built-in
    /// again. On failure the outs are reset to null and an empty name.
    /// </summary>
    internal static bool TryGetAddress(EngineObject asset, out string? bundle, out string assetName)
    {
        if (Resources.TryGetPath(asset, out assetName))
        {
            bundle = null;
            return true;
        }
        if (Resolver != null && Resolver.TryGetAddress(asset, out string b, out assetName))
        {
            bundle = b;
            return true;
        }
        bundle = null;
        assetName = "";
        return false;
    }
}
