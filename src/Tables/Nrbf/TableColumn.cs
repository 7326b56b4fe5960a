namespace ZanClient.Data.Nrbf;

/// <summary>One column of a table's rows: the row class's member name and its value type.</summary>
public readonly record struct TableColumn(string Name, TableColumnType Type);
