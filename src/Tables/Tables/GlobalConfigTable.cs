/// <summary>The global settings table: rows in file order and a lookup by row id, valid after <see cref="Initialize"/>.</summary>
public class GlobalConfigTable
{
    public string? name;
    private Dictionary<string, GlobalConfigTableItem> dics = new(StringComparer.Ordinal);
    private readonly List<GlobalConfigTableItem> items = new();

    public List<GlobalConfigTableItem> Items => items;

    public List<GlobalConfigTableItem> GetItems() => items;

    /// <summary>Appends a row; the lookup sees it only after the next <see cref="Initialize"/>.</summary>
    public void AddItem(GlobalConfigTableItem item) => items.Add(item);

    /// <summary>Rebuilds the lookup from the rows; two rows with one id are a data error.</summary>
    public void Initialize() => dics = TableIndex.Build(items, row => row.id, nameof(GlobalConfigTable), StringComparer.Ordinal);

    public GlobalConfigTableItem? GetItemByKey(string key) => dics.TryGetValue(key, out var row) ? row : null;
}
