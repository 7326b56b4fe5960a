/// <summary>Builds the lookup of a table from its rows.</summary>
internal static class TableIndex
{
    /// <summary>
    /// A new lookup of <paramref name="rows"/> by id. It is built aside and only handed back whole, so a
    /// failing build leaves the table's earlier lookup in place.
    /// </summary>
    public static Dictionary<TKey, TRow> Build<TKey, TRow>(List<TRow> rows, Func<TRow, TKey> idOf, string table, IEqualityComparer<TKey>? comparer = null)
        where TKey : notnull
        where TRow : class
    {
        var lookup = new Dictionary<TKey, TRow>(rows.Count, comparer);
        for (int i = 0; i < rows.Count; i++)
        {
            TRow? row = rows[i];
            if (row == null)
            {
                throw new InvalidDataException($"{table} row {i} is empty");
            }
            TKey id = idOf(row) ?? throw new InvalidDataException($"{table} row {i} has no id");
            if (!lookup.TryAdd(id, row))
            {
                throw new InvalidDataException($"{table} has a second row with id {id} (row {i})");
            }
        }
        return lookup;
    }
}
