namespace ZanClient.Manager;

/// <summary>One line of the open-bundle report: a bundle, its reference count and who holds those references.</summary>
public static class OpenBundleLine
{
    public static string Of(string bundle, AssetBundleInfo info, BundleHolders? holders)
    {
        string references = info.m_ReferencedCount == 1 ? "1 reference" : info.m_ReferencedCount + " references";
        if (holders == null)
        {
            return $"{bundle}: {references}";
        }
        var held = holders.Of(bundle);
        if (held.Count == 0)
        {
            return $"{bundle}: {references}, no holder recorded";
        }
        return $"{bundle}: {references}, held by " + string.Join("; ", held.Select(h => $"{h.References} × {(h.Holder.Length > 0 ? h.Holder : "an unnamed caller")}"));
    }
}
