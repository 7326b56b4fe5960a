namespace ZanClient.Data.Nrbf;

/// <summary>The value type of one table column.</summary>
public enum TableColumnType
{
    Int32,
    String,
    Boolean,
}
