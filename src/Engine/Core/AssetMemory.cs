namespace Zanvoria.Engine;

/// <summary>
/// Releases the memory behind loaded assets. The asset object stays usable: whoever holds native data
/// for it (a renderer's texture or glyph cache) drops that data and builds it again on next use.
/// </summary>
public static class AssetMemory
{
    /// <summary>Raised for each asset whose native data should be released.</summary>
    public static event Action<EngineObject>? Unloading;

    /// <summary>Raised when every asset that nothing references any more should be released.</summary>
    public static event Action? UnloadingUnused;

    public static void Unload(EngineObject? asset)
    {
        if (asset != null)
        {
            Unloading?.Invoke(asset);
        }
    }

    public static void UnloadUnused() => UnloadingUnused?.Invoke();
}
