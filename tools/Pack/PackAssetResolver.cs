using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Serialization;

namespace Zanvoria.Pack;

/// <summary>
/// Resolves a template's asset references while the builder has it loaded, from the sources of the build
/// itself (no bundle is open yet), and gives every resolved asset its address back for writing.
/// </summary>
internal sealed class PackAssetResolver(Func<string, string, Type, EngineObject?> load) : IAssetResolver
{
    private readonly Dictionary<EngineObject, (string Bundle, string Asset)> _addresses = new(ReferenceEqualityComparer.Instance);

    public EngineObject? Resolve(string bundle, string assetName, Type type)
    {
        EngineObject? asset = load(bundle, assetName, type);
        if (asset != null)
        {
            _addresses[asset] = (bundle, assetName);
        }
        return asset;
    }

    public bool TryGetAddress(EngineObject asset, out string bundle, out string assetName)
    {
        bool known = _addresses.TryGetValue(asset, out var address);
        (bundle, assetName) = known ? address : ("", "");
        return known;
    }
}
