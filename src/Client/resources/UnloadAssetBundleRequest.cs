namespace ZanClient.Manager;

/// <summary>An unload deferred until the bundle's file has finished opening.</summary>
public class UnloadAssetBundleRequest
{
    public string abName = "";
    public bool unloadNow;
    public AssetBundleInfo? abInfo;
}
