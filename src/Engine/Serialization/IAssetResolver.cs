namespace Zanvoria.Engine.Serialization;

/// <summary>
/// Turns asset references in scenes and templates (bundle and asset name) into loaded assets, and
/// back when writing. The bundle system provides one; references without a bundle are built-in resources.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The loaded asset, or null when the bundle or asset is not there.</summary>
    EngineObject? Resolve(string bundle, string assetName, Type type);

    /// <summary>Where a loaded asset came from, for writing a reference to it.</summary>
    bool TryGetAddress(EngineObject asset, out string bundle, out string assetName);
}
