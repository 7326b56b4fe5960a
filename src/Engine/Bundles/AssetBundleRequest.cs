namespace Zanvoria.Engine.Bundles;

/// <summary>
/// An asynchronous asset load from an open bundle: the asset (or every asset of a type) is read in the frame
/// after the request. A missing asset is no failure: <see cref="asset"/> is then null.
/// </summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    private readonly Func<EngineObject[]> _load;

    internal AssetBundleRequest(Func<EngineObject[]> load)
    {
        _load = load;
        StepEachFrame();
    }

    /// <summary>The loaded asset, or the first of all loaded assets; null while running or when there is none.</summary>
    public EngineObject? asset => allAssets.Length > 0 ? allAssets[0] : null;

    /// <summary>Every loaded asset; empty while running or when there is none.</summary>
    public EngineObject[] allAssets { get; private set; } = [];

    protected override void OnFrame()
    {
        allAssets = _load();
        Complete();
    }
}
