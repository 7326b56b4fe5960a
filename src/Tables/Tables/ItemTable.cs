/// <summary>The items table: rows in file order and a lookup by row id, valid after <see cref="Initialize"/>.</summary>
public class ItemTable
{
    public string? name;
    private Dictionary<int, ItemTableItem> dics = new();
    private readonly List<ItemTableItem> items = new();

    public List<ItemTableItem> Items => items;

    public List<ItemTableItem> GetItems() => items;

    /// <summary>Appends a row; the lookup sees it only after the next <see cref="Initialize"/>.</summary>
    public void AddItem(ItemTableItem item) => items.Add(item);

    /// <summary>Rebuilds the lookup from the rows; two rows with one id are a data error.</summary>
    public void Initialize() => dics = TableIndex.Build(items, row => row.id, nameof(ItemTable));

    public ItemTableItem? GetItemByKey(int key) => dics.TryGetValue(key, out var row) ? row : null;
}
