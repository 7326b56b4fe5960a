/// <summary>
/// A battle data table: rows in file order and a lookup by their 32-bit id, valid after <see cref="Initialize"/>.
/// </summary>
public abstract class KeyedTable<TRow> where TRow : class
{
    private Dictionary<int, TRow> dics = new();
    private readonly List<TRow> items = new();

    public List<TRow> Items => items;

    public List<TRow> GetItems() => items;

    /// <summary>Appends a row; the lookup sees it only after the next <see cref="Initialize"/>.</summary>
    public void AddItem(TRow item) => items.Add(item);

    /// <summary>Rebuilds the lookup from the rows; two rows with one id are a data error.</summary>
    public void Initialize() => dics = TableIndex.Build(items, IdOf, GetType().Name);

    public TRow? GetItemByKey(int key) => dics.TryGetValue(key, out var row) ? row : null;

    protected abstract int IdOf(TRow row);
}
