/// <summary>The object pools table: rows in file order and a lookup by row id.</summary>
public class ObjectPoolTable
{
    private Dictionary<int, ObjectPoolTableItem> dics = new();
    private readonly List<ObjectPoolTableItem> items = new();

    /// <summary>Rebuilds the lookup from the rows; two rows with one id are a data error.</summary>
    public void Initialize() => dics = TableIndex.Build(items, row => row.id, nameof(ObjectPoolTable));

    // Filled by the table file reader only: this table offers no row access of its own.
    internal void AddItem(ObjectPoolTableItem item) => items.Add(item);

    internal int Count => dics.Count;
}
