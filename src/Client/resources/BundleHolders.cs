namespace ZanClient.Manager;

/// <summary>
/// Who holds each open bundle: one entry per reference the bundle's count carries, named by the script line or
/// native caller that asked for it, or by the bundle that depends on it. Kept in developer mode, so that a bundle
/// left open names its owner.
/// </summary>
public sealed class BundleHolders
{
    /// <summary>The holder of a reference that a dependent bundle took.</summary>
    public static string DependencyOf(string bundle) => "dependency of " + bundle;

    private readonly Dictionary<string, List<string>> holds = new(StringComparer.Ordinal);

    /// <summary>Records one reference on <paramref name="bundle"/>, taken by <paramref name="holder"/>.</summary>
    public void Add(string bundle, string holder)
    {
        if (!holds.TryGetValue(bundle, out var list))
        {
            holds[bundle] = list = [];
        }
        list.Add(holder);
    }

    /// <summary>Gives up one reference on <paramref name="bundle"/>: one of <paramref name="holder"/> when it has one, else the latest.</summary>
    public void Release(string bundle, string? holder)
    {
        if (!holds.TryGetValue(bundle, out var list) || list.Count == 0)
        {
            return;
        }
        int at = holder == null ? -1 : list.LastIndexOf(holder);
        list.RemoveAt(at >= 0 ? at : list.Count - 1);
    }

    /// <summary>Forgets every reference on a bundle that was closed or never opened.</summary>
    public void Forget(string bundle) => holds.Remove(bundle);

    /// <summary>The holders of <paramref name="bundle"/> with their number of references, in the order they first asked.</summary>
    public IReadOnlyList<(string Holder, int References)> Of(string bundle)
    {
        if (!holds.TryGetValue(bundle, out var list))
        {
            return [];
        }
        var grouped = new List<(string Holder, int References)>();
        foreach (string holder in list)
        {
            int at = grouped.FindIndex(g => g.Holder == holder);
            if (at < 0)
            {
                grouped.Add((holder, 1));
            }
            else
            {
                grouped[at] = (holder, grouped[at].References + 1);
            }
        }
        return grouped;
    }
}
