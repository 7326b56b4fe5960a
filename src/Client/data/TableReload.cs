/// <summary>
/// Developer mode from a repository: tables rebuilt while the game runs are taken in by whoever built something
/// from them (the scripts' tables here, the battle's content through <see cref="Rebuilt"/>). Each keeps what it had
/// when a file cannot be read.
/// </summary>
public static class TableReload
{
    /// <summary>Raised with the table classes written again ("DungeonTable"); a handler that cannot take them throws a <see cref="TableLoadException"/> (a file it cannot read) or a <see cref="FormatException"/> (rows it cannot use).</summary>
    public static event Action<IReadOnlyCollection<string>>? Rebuilt;

    /// <summary>Hands the rebuilt tables round; null when every part took them, else what failed.</summary>
    public static string? Apply(IReadOnlyCollection<string> tables)
    {
        try
        {
            TableManager.Create().ReloadChanged(tables);
            Rebuilt?.Invoke(tables);
            return null;
        }
        catch (Exception e) when (e is TableLoadException or FormatException)
        {
            return e.Message;
        }
    }
}
