using Zanvoria.Lua;

namespace ZanClient.Manager;

public partial class AssetBundleManager
{
    // Developer mode is set at boot and does not change: only then is it worth reading stacks on every request.
    private readonly BundleHolders? m_Holders = AppConst.DebugMode ? new BundleHolders() : null;

    /// <summary>Who holds each open bundle, kept in developer mode; null otherwise.</summary>
    public BundleHolders? Holders => m_Holders;

    private string? OwnerOf(LuaFunction? func)
    {
        if (m_Holders == null)
        {
            return null;
        }
        return func != null ? RequestOwner.FromScript(func) : RequestOwner.FromNative();
    }

    // The open start of a serving routine belongs to the request that started it.
    private string? FirstOwner(string abName) =>
        m_LoadRequests.TryGetValue(abName, out var requests) && requests.Count > 0 ? requests[0].owner : null;
}
