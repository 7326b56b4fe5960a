/// <summary>One item quality.</summary>
public class QualityTableItem
{
    /// <summary>The key.</summary>
    public int id;
    public string? name;
    public string? icon;
}
