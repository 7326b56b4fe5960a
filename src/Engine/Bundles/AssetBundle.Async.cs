namespace Zanvoria.Engine.Bundles;

public sealed partial class AssetBundle
{
    /// <summary>Opens a bundle file asynchronously; the request's bundle is null when the file cannot be opened.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(path);

    /// <summary>Loads one named asset of a type asynchronously; the request's asset is null when there is none.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, Type type) =>
        new(() => LoadAsset(assetName, type) is { } asset ? [asset] : []);

    /// <summary>Loads every asset of a type asynchronously, in file order.</summary>
    public AssetBundleRequest LoadAllAssetsAsync(Type type) => new(() => LoadAllAssets(type));
}
