/// <summary>One global setting: a case-sensitive key and its text value.</summary>
public class GlobalConfigTableItem
{
    /// <summary>The key.</summary>
    public string id = "";
    public string? value;
}
