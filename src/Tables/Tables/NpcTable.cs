/// <summary>The characters table: rows in file order and a lookup by row id, valid after <see cref="Initialize"/>.</summary>
public class NpcTable
{
    public string? name;
    private Dictionary<int, NpcTableItem> dics = new();
    private readonly List<NpcTableItem> items = new();

    public List<NpcTableItem> Items => items;

    public List<NpcTableItem> GetItems() => items;

    /// <summary>Appends a row; the lookup sees it only after the next <see cref="Initialize"/>.</summary>
    public void AddItem(NpcTableItem item) => items.Add(item);

    /// <summary>Rebuilds the lookup from the rows; two rows with one id are a data error.</summary>
    public void Initialize() => dics = TableIndex.Build(items, row => row.id, nameof(NpcTable));

    public NpcTableItem? GetItemByKey(int key) => dics.TryGetValue(key, out var row) ? row : null;
}
