/*
 * Describes the rows of the battle and progression tables as ordered lists of named, typed
 * columns, built once when the class is first used. One private helper turns a table's class name
 * and columns into its schema, deriving the row class name and file path from that name.
 * CsvTableConverter takes such a schema to check a CSV header, parse each field by its column's
 * type and place the values in column order. It treats the first column as the row's key, so id
 * has to stay first in each list.
 */
namespace ZanClient.Data.Nrbf;

/// <summary>The battle's and progression's data tables, beside the five the table manager loads; the battle set-up reads them.</summary>
public static class BattleTableSchemas
{
    public static readonly TableSchema RoleTable = Schema("RoleTable",
        ("id", TableColumnType.Int32), ("nick", TableColumnType.String), ("scale", TableColumnType.Int32), ("hp", TableColumnType.Int32),
        ("mp", TableColumnType.Int32), ("attack", TableColumnType.Int32), ("defence", TableColumnType.Int32), ("speed", TableColumnType.Int32),
        ("energyGain", TableColumnType.Int32));

    /// <summary>
    /// BattleRulesContent accepts "attack" or "skill" in name and at most one usable row of each
    /// per role. A bulletId, effectId or beAttackEffectId of 0 means none; other values must be ids
    /// in the bullet or effect table, or the row is left out.
    /// </summary>
    public static readonly TableSchema SkillTable = Schema("SkillTable",
        ("id", TableColumnType.Int32), ("roleid", TableColumnType.Int32), ("name", TableColumnType.String), ("power", TableColumnType.Int32),
        ("cost", TableColumnType.Int32), ("bulletId", TableColumnType.Int32), ("effectId", TableColumnType.Int32), ("beAttackEffectId", TableColumnType.Int32),
        ("frameAnim", TableColumnType.Int32), ("frameEffect", TableColumnType.Int32), ("frameBullet", TableColumnType.Int32), ("frameSound", TableColumnType.Int32),
        ("frameHealth", TableColumnType.Int32), ("frameDamageNum", TableColumnType.Int32), ("frameBeAttack", TableColumnType.Int32),
        ("sound", TableColumnType.String));

    public static readonly TableSchema BulletTable = Schema("BulletTable",
        ("id", TableColumnType.Int32), ("name", TableColumnType.String), ("resource", TableColumnType.String));

    public static readonly TableSchema EffectTable = Schema("EffectTable",
        ("id", TableColumnType.Int32), ("name", TableColumnType.String), ("type", TableColumnType.Int32), ("resource", TableColumnType.String),
        ("scale", TableColumnType.Int32), ("sound", TableColumnType.String));

    /// <summary>
    /// The enemies column is text because it holds several role ids split by semicolons: "3;3;5" is
    /// three enemies, two of the same role. Negative star and unlocks values are read as 0 when the
    /// battle rules are built.
    /// </summary>
    public static readonly TableSchema DungeonTable = Schema("DungeonTable",
        ("id", TableColumnType.Int32), ("chapterid", TableColumnType.Int32), ("name", TableColumnType.String), ("atlas", TableColumnType.String),
        ("star", TableColumnType.Int32), ("enemies", TableColumnType.String), ("storyid", TableColumnType.Int32), ("rewardGold", TableColumnType.Int32),
        ("rewardExp", TableColumnType.Int32), ("unlocks", TableColumnType.Int32));

    public static readonly TableSchema DialogTable = Schema("DialogTable",
        ("id", TableColumnType.Int32), ("storyid", TableColumnType.Int32), ("pageid", TableColumnType.Int32), ("roleid", TableColumnType.Int32),
        ("posid", TableColumnType.Int32), ("txtContent", TableColumnType.String));

    /// <summary>
    /// Positions count from 0 within a side. The battle rules look for a side 2 row whose posid is
    /// the enemy count less one, so a dungeon with three enemies needs posid 2 there.
    /// </summary>
    public static readonly TableSchema FormationTable = Schema("FormationTable",
        ("id", TableColumnType.Int32), ("side", TableColumnType.Int32), ("posid", TableColumnType.Int32), ("x", TableColumnType.Int32),
        ("y", TableColumnType.Int32));

    public static readonly TableSchema LevelTable = Schema("LevelTable",
        ("id", TableColumnType.Int32), ("exp", TableColumnType.Int32), ("hp", TableColumnType.Int32), ("mp", TableColumnType.Int32),
        ("attack", TableColumnType.Int32), ("defence", TableColumnType.Int32), ("speed", TableColumnType.Int32));

    public static readonly TableSchema ShopTable = Schema("ShopTable",
        ("id", TableColumnType.Int32), ("price", TableColumnType.Int32), ("slot", TableColumnType.String), ("attack", TableColumnType.Int32),
        ("defence", TableColumnType.Int32));

    public static readonly TableSchema StarTable = Schema("StarTable",
        ("id", TableColumnType.Int32), ("rule", TableColumnType.Int32), ("column", TableColumnType.String), ("op", TableColumnType.String),
        ("value", TableColumnType.Int32));

    /// <summary>
    /// Must stay below the schemas it lists: static fields are initialised in textual order, so
    /// placed higher it would collect nulls.
    /// </summary>
    public static readonly IReadOnlyList<TableSchema> All =
        [RoleTable, SkillTable, BulletTable, EffectTable, DungeonTable, DialogTable, FormationTable, LevelTable, ShopTable, StarTable];

    /// <summary>
    /// For "RoleTable" this gives the row class "RoleTableItem" and the path
    /// "Tables/RoleTable.bytes". BattleTables.Read builds the same path from the class name, so a
    /// change to the pattern has to be made in both places.
    /// </summary>
    private static TableSchema Schema(string tableClass, params (string Name, TableColumnType Type)[] columns) =>
        new(tableClass, tableClass + "Item", false, "System.Int32", "Tables/" + tableClass + ".bytes",
            columns.Select(c => new TableColumn(c.Name, c.Type)).ToArray());
}
