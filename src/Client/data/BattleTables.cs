/// <summary>
/// The battle's data tables (roles, skills, bullets, effects, dungeons, dialogue, formations), read from their
/// table files under a data folder with the same safe reader as the other tables.
/// </summary>
public sealed class BattleTables
{
    public RoleTable roleTable = new();
    public SkillTable skillTable = new();
    public BulletTable bulletTable = new();
    public EffectTable effectTable = new();
    public DungeonTable dungeonTable = new();
    public DialogTable dialogTable = new();
    public FormationTable formationTable = new();

    /// <summary>
    /// Loads and initialises the seven tables from <paramref name="dataFolder"/> (ending in "/"). A missing or
    /// malformed file, or two rows with one id, throws a <see cref="TableLoadException"/> naming the file.
    /// </summary>
    public static BattleTables Load(string dataFolder) => new()
    {
        roleTable = Load<RoleTable, RoleTableItem>(dataFolder),
        skillTable = Load<SkillTable, SkillTableItem>(dataFolder),
        bulletTable = Load<BulletTable, BulletTableItem>(dataFolder),
        effectTable = Load<EffectTable, EffectTableItem>(dataFolder),
        dungeonTable = Load<DungeonTable, DungeonTableItem>(dataFolder),
        dialogTable = Load<DialogTable, DialogTableItem>(dataFolder),
        formationTable = Load<FormationTable, FormationTableItem>(dataFolder),
    };

    private static T Load<T, TRow>(string dataFolder)
        where T : KeyedTable<TRow>
        where TRow : class
    {
        string file = dataFolder + "Tables/" + typeof(T).Name + ".bytes";
        T table = TableManager.LoadData<T>(file) ?? throw new TableLoadException(file, $"its root object is not of class {typeof(T).Name}");
        try
        {
            table.Initialize();
        }
        catch (InvalidDataException e)
        {
            throw new TableLoadException(file, e.Message, e);
        }
        return table;
    }
}
