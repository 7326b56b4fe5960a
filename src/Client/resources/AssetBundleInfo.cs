using Zanvoria.Engine.Bundles;

namespace ZanClient.Manager;

/// <summary>One open bundle and the number of its holders; it is closed when an unload brings the count to 0.</summary>
public class AssetBundleInfo
{
    public AssetBundle m_AssetBundle;
    public int m_ReferencedCount;

    public AssetBundleInfo(AssetBundle assetBundle, int refCount)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = refCount;
    }
}
