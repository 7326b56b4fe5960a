/// <summary>The item qualities table: rows in file order and a lookup by row id, valid after <see cref="Initialize"/>.</summary>
public class QualityTable
{
    public string? name;
    private Dictionary<int, QualityTableItem> dics = new();
    private readonly List<QualityTableItem> items = new();

    public List<QualityTableItem> Items => items;

    public List<QualityTableItem> GetItems() => items;

    /// <summary>Appends a row; the lookup sees it only after the next <see cref="Initialize"/>.</summary>
    public void AddItem(QualityTableItem item) => items.Add(item);

    /// <summary>Rebuilds the lookup from the rows; two rows with one id are a data error.</summary>
    public void Initialize() => dics = TableIndex.Build(items, row => row.id, nameof(QualityTable));

    public QualityTableItem? GetItemByKey(int key) => dics.TryGetValue(key, out var row) ? row : null;
}
