/// <summary>
/// The battle's and progression's data tables (roles, skills, bullets, effects, dungeons, dialogue, formations,
/// levels, the shop, star rules, with the item table and the global settings they refer to), read from their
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
    public LevelTable levelTable = new();
    public ShopTable shopTable = new();
    public StarTable starTable = new();
    public ItemTable itemTable = new();
    public GlobalConfigTable globalConfigTable = new();

    /// <summary>
    /// Loads and initialises the tables from <paramref name="dataFolder"/> (ending in "/"). A missing or
    /// malformed file, or two rows with one id, throws a <see cref="TableLoadException"/> naming the file.
    /// </summary>
    public static BattleTables Load(string dataFolder) => Read(path => File.ReadAllBytes(dataFolder + path), dataFolder);

    /// <summary>
    /// Reads the tables from <paramref name="fileBytes"/>, which gives a table file's bytes by its path under the
    /// data folder ("Tables/RoleTable.bytes"); errors name the file after <paramref name="where"/>.
    /// </summary>
    public static BattleTables Read(Func<string, byte[]> fileBytes, string where = "") => new()
    {
        roleTable = Keyed<RoleTable, RoleTableItem>(fileBytes, where),
        skillTable = Keyed<SkillTable, SkillTableItem>(fileBytes, where),
        bulletTable = Keyed<BulletTable, BulletTableItem>(fileBytes, where),
        effectTable = Keyed<EffectTable, EffectTableItem>(fileBytes, where),
        dungeonTable = Keyed<DungeonTable, DungeonTableItem>(fileBytes, where),
        dialogTable = Keyed<DialogTable, DialogTableItem>(fileBytes, where),
        formationTable = Keyed<FormationTable, FormationTableItem>(fileBytes, where),
        levelTable = Keyed<LevelTable, LevelTableItem>(fileBytes, where),
        shopTable = Keyed<ShopTable, ShopTableItem>(fileBytes, where),
        starTable = Keyed<StarTable, StarTableItem>(fileBytes, where),
        itemTable = Read<ItemTable>(fileBytes, where, t => t.Initialize()),
        globalConfigTable = Read<GlobalConfigTable>(fileBytes, where, t => t.Initialize()),
    };

    private static T Keyed<T, TRow>(Func<string, byte[]> fileBytes, string where)
        where T : KeyedTable<TRow>
        where TRow : class => Read<T>(fileBytes, where, t => t.Initialize());

    private static T Read<T>(Func<string, byte[]> fileBytes, string where, Action<T> initialize) where T : class
    {
        string path = "Tables/" + typeof(T).Name + ".bytes";
        string file = where + path;
        T? table;
        try
        {
            using var stream = new MemoryStream(fileBytes(path), writable: false);
            table = TableFileReader.Read<T>(stream, stream.Length);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new TableLoadException(file, "the file does not exist", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not TableLoadException)
        {
            // The decoder reports a broken stream with several exception types; to the caller they are all one
            // thing: this file is unusable.
            throw new TableLoadException(file, e is EndOfStreamException ? "the file ends before its object graph does" : e.Message, e);
        }
        if (table == null)
        {
            throw new TableLoadException(file, $"its root object is not of class {typeof(T).Name}");
        }
        try
        {
            initialize(table);
        }
        catch (InvalidDataException e)
        {
            throw new TableLoadException(file, e.Message, e);
        }
        return table;
    }
}
