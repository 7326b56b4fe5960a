/// <summary>One item.</summary>
public class ItemTableItem
{
    /// <summary>The key.</summary>
    public int id;
    public string? name;
    public int quality;
    public int typeid;
    public string? icon;
}
