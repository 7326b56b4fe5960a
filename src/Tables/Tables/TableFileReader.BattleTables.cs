using System.Formats.Nrbf;
using ZanClient.Data.Nrbf;

internal static partial class TableFileReader
{
    /// <summary>A battle table of class <paramref name="tableClass"/>, or null when that is no battle table.</summary>
    private static object? ReadBattleTable(string tableClass, ClassRecord record, long streamLength) => tableClass switch
    {
        nameof(RoleTable) => Fill(new RoleTable(), record, BattleTableSchemas.RoleTable, streamLength, v => new RoleTableItem
        {
            id = I(v, 0),
            nick = S(v, 1),
            scale = I(v, 2),
            hp = I(v, 3),
            mp = I(v, 4),
            attack = I(v, 5),
            defence = I(v, 6),
            speed = I(v, 7),
            energyGain = I(v, 8),
        }),
        nameof(SkillTable) => Fill(new SkillTable(), record, BattleTableSchemas.SkillTable, streamLength, v => new SkillTableItem
        {
            id = I(v, 0),
            roleid = I(v, 1),
            name = S(v, 2),
            power = I(v, 3),
            cost = I(v, 4),
            bulletId = I(v, 5),
            effectId = I(v, 6),
            beAttackEffectId = I(v, 7),
            frameAnim = I(v, 8),
            frameEffect = I(v, 9),
            frameBullet = I(v, 10),
            frameSound = I(v, 11),
            frameHealth = I(v, 12),
            frameDamageNum = I(v, 13),
            frameBeAttack = I(v, 14),
            sound = S(v, 15),
        }),
        nameof(BulletTable) => Fill(new BulletTable(), record, BattleTableSchemas.BulletTable, streamLength,
            v => new BulletTableItem { id = I(v, 0), name = S(v, 1), resource = S(v, 2) }),
        nameof(EffectTable) => Fill(new EffectTable(), record, BattleTableSchemas.EffectTable, streamLength, v => new EffectTableItem
        {
            id = I(v, 0),
            name = S(v, 1),
            type = I(v, 2),
            resource = S(v, 3),
            scale = I(v, 4),
            sound = S(v, 5),
        }),
        nameof(DungeonTable) => Fill(new DungeonTable(), record, BattleTableSchemas.DungeonTable, streamLength, v => new DungeonTableItem
        {
            id = I(v, 0),
            chapterid = I(v, 1),
            name = S(v, 2),
            atlas = S(v, 3),
            star = I(v, 4),
            enemies = S(v, 5),
            storyid = I(v, 6),
            rewardGold = I(v, 7),
            rewardExp = I(v, 8),
            unlocks = I(v, 9),
        }),
        nameof(DialogTable) => Fill(new DialogTable(), record, BattleTableSchemas.DialogTable, streamLength, v => new DialogTableItem
        {
            id = I(v, 0),
            storyid = I(v, 1),
            pageid = I(v, 2),
            roleid = I(v, 3),
            posid = I(v, 4),
            txtContent = S(v, 5),
        }),
        nameof(FormationTable) => Fill(new FormationTable(), record, BattleTableSchemas.FormationTable, streamLength, v => new FormationTableItem
        {
            id = I(v, 0),
            side = I(v, 1),
            posid = I(v, 2),
            x = I(v, 3),
            y = I(v, 4),
        }),
        nameof(LevelTable) => Fill(new LevelTable(), record, BattleTableSchemas.LevelTable, streamLength, v => new LevelTableItem
        {
            id = I(v, 0),
            exp = I(v, 1),
            hp = I(v, 2),
            mp = I(v, 3),
            attack = I(v, 4),
            defence = I(v, 5),
            speed = I(v, 6),
        }),
        nameof(ShopTable) => Fill(new ShopTable(), record, BattleTableSchemas.ShopTable, streamLength, v => new ShopTableItem
        {
            id = I(v, 0),
            price = I(v, 1),
            slot = S(v, 2),
            attack = I(v, 3),
            defence = I(v, 4),
        }),
        nameof(StarTable) => Fill(new StarTable(), record, BattleTableSchemas.StarTable, streamLength, v => new StarTableItem
        {
            id = I(v, 0),
            rule = I(v, 1),
            column = S(v, 2),
            op = S(v, 3),
            value = I(v, 4),
        }),
        _ => null,
    };

    /// <summary>
    /// Generic over table and row so that one path serves each battle table; the KeyedTable
    /// constraint supplies AddItem. It returns the same instance it was given, now holding the rows
    /// in file order.
    /// </summary>
    private static TTable Fill<TTable, TRow>(TTable table, ClassRecord record, TableSchema schema, long streamLength, Func<object?[], TRow> make)
        where TTable : KeyedTable<TRow>
        where TRow : class
    {
        // Values and make both run inside the callback, so a missing or mistyped member is caught
        // by ReadRows and reported with the row's index.
        ReadRows(record, schema.TableClass, schema.RowClass, streamLength, row => table.AddItem(make(Values(row, schema))));
        return table;
    }

    /// <summary>The row's members in column order, each read as its column's type.</summary>
    private static object?[] Values(ClassRecord row, TableSchema schema)
    {
        // One slot per schema column: a table with five columns gives an array of length 5, read
        // by positions 0 to 4.
        var values = new object?[schema.Columns.Count];
        for (int c = 0; c < values.Length; c++)
        {
            TableColumn column = schema.Columns[c];
            // Integers and booleans are boxed here. Any column type other than these two is read
            // as a string, so a new TableColumnType needs its own arm.
            values[c] = column.Type switch
            {
                TableColumnType.Int32 => Int32(row, column.Name),
                TableColumnType.Boolean => Boolean(row, column.Name),
                _ => String(row, column.Name),
            };
        }
        return values;
    }

    /// <summary>
    /// Unboxing needs an exact int: pointing this at a string or Boolean column throws
    /// InvalidCastException, which ReadRows does not catch, so the error would carry no row number.
    /// </summary>
    private static int I(object?[] values, int column) => (int)values[column]!;

    /// <summary>
    /// A null string in the file is kept as null in the row, not turned into empty text.
    /// </summary>
    private static string? S(object?[] values, int column) => (string?)values[column];
}
