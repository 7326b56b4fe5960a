/// <summary>A table file that is missing, unreadable, malformed or holds data the table cannot take.</summary>
public sealed class TableLoadException : IOException
{
    public TableLoadException(string filePath, string reason, Exception? inner = null)
        : base($"Table file \"{filePath}\" cannot be loaded: {reason}", inner)
    {
        FilePath = filePath;
    }

    /// <summary>The full path of the table file.</summary>
    public string FilePath { get; }
}
