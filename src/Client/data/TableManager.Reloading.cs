public partial class TableManager
{
    private static readonly string[] OwnTables = ["GlobalConfigTable", "ItemTable", "NpcTable", "QualityTable", "ObjectPoolTable"];

    /// <summary>
    /// Developer mode from a repository: tables rebuilt while the game runs. When the scripts have loaded the
    /// tables and one of the five changed, all five are read again and replace the loaded ones together; a file
    /// that cannot be read throws a <see cref="TableLoadException"/> and the loaded tables stay.
    /// </summary>
    internal void ReloadChanged(IReadOnlyCollection<string> tables)
    {
        bool loaded = globalConfigTable != null || itemTable != null || npcTable != null || qualityTable != null || objectPoolTable != null;
        if (!loaded || !tables.Any(OwnTables.Contains))
        {
            return;
        }
        var fresh = new TableManager();
        fresh.LoadTables(DataPath);
        (globalConfigTable, itemTable, npcTable, qualityTable, objectPoolTable) =
            (fresh.globalConfigTable, fresh.itemTable, fresh.npcTable, fresh.qualityTable, fresh.objectPoolTable);
    }
}
