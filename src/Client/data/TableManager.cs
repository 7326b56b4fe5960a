/// <summary>
/// Loads the five data tables from the data folder and keeps them for the scripts. The tables are null
/// until <see cref="LoadTables"/> runs; calling it again reloads every file.
/// </summary>
public partial class TableManager : BaseObject
{
    private static TableManager? instance;

    public GlobalConfigTable? globalConfigTable;
    public ItemTable? itemTable;
    public NpcTable? npcTable;
    public QualityTable? qualityTable;
    public ObjectPoolTable? objectPoolTable;

    public static TableManager Create() => instance ??= new TableManager();

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }
}
