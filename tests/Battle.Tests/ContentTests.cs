/*
 * Loads battle tables from a folder and checks what comes out of good, bad and missing ones.
 * GameTables.Build writes the converted tables, BattleContent.Load reads them, and FillConfig
 * passes them to the client's ConfigManager. A row that names something missing ends up in
 * Problems and can make WhyNotPlayable refuse a dungeon, while a missing file makes Load throw.
 */
using ZanBattle;
using ZanClient.Data;

namespace Zanvoria.Battle.Tests;

[Collection("driver")]
public class ContentTests
{
    [Fact]
    public void The_game_tables_fill_the_configuration()
    {
        BattleContent content = BattleContent.Load(GameTables.Build());
        Assert.Empty(content.Problems);
        Assert.True(content.Catalog.Dungeons.Count >= 2);
        Assert.NotEqual(content.Catalog.Dungeons[1].Enemies, content.Catalog.Dungeons[2].Enemies);
        var config = ConfigManager.Create();
        content.FillConfig(config);
        foreach (uint role in new uint[] { 1001, 1002, 2001, 2002, 2003 })
        {
            RoleData data = config.GetRoleData(role)!;
            Assert.True(data.skills!.ContainsKey("attack") && data.skills.ContainsKey("skill"), $"role {role}");
        }
        SkillData skill = config.GetSkillData(1001)!["skill"];
        SkillData fireball = config.GetSkillData(1002)!["skill"];
        Assert.Equal((2u, 4u, 3u), (fireball.skillParams!.bulletId, fireball.skillParams.effectId, fireball.skillParams.beAttackEffectId));
        // Frame data is keyed by the number of the SkillFrameType. A frame the skill lacks has no
        // key, as the next check shows for role 1001.
        Assert.Equal(4u, fireball.frameDatas![(uint)SkillFrameType.Bullet]);
        Assert.False(skill.frameDatas!.ContainsKey((uint)SkillFrameType.Effect));
        Assert.NotNull(config.GetBulletData("1"));
        Assert.NotNull(config.GetEffectData("2"));
        Assert.NotNull(config.GetDungeonData(1, 2));
        Assert.NotNull(config.GetDialogDataByKey(1, 1, 1));
        Assert.Equal(3, config.GetEmbattlePosData(EmbattleType.Right).Count);
    }

    /// <summary>
    /// Each row gives the table, the text to find, its replacement, the dungeon that must be
    /// refused (null when that is not checked) and a part of the expected problem.
    /// </summary>
    public static TheoryData<string, string, string, uint?, string> BadRows => new()
    {
        { "SkillTable", "10012,1001,skill,", "10012,1009,skill,", null, "names role 1009" },
        { "SkillTable", "10022,1002,skill,170,50,2,", "10022,1002,skill,170,50,9,", null, "names bullet 9" },
        { "SkillTable", "20011,2001,attack,100,0,0,0,1,", "20011,2001,attack,100,0,0,0,8,", 1, "names effect 8" },
        { "DungeonTable", "2001;2001;2002", "", 1, "has no enemies" },
        { "DungeonTable", "2001;2001;2002", "2001;2009", 1, "enemy role 2009" },
        { "DungeonTable", "2001;2001;2002", "2001;2001;2002;2001", 1, "fewer enemy slots" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_naming_something_missing_is_reported_and_its_dungeon_refused(string table, string from, string to, uint? refused, string reason)
    {
        // Replace changes nothing when the text is absent from the CSV, and the check for a
        // problem then fails, so these rows must follow edits to the source tables.
        BattleContent content = BattleContent.Load(GameTables.Build((name, csv) => name == table ? csv.Replace(from, to) : csv));
        Assert.Contains(content.Problems, p => p.Contains(reason));
        if (refused is { } dungeon)
        {
            Assert.NotNull(content.WhyNotPlayable(dungeon));
        }
        // Dungeon 2 must stay playable in each case: one bad row may not refuse a dungeon that
        // does not depend on it.
        Assert.Null(content.WhyNotPlayable(2));
    }

    [Fact]
    public void A_missing_table_file_fails_the_load_naming_it()
    {
        string folder = GameTables.Build();
        File.Delete(folder + "Tables/SkillTable.bytes");
        var e = Assert.Throws<TableLoadException>(() => BattleContent.Load(folder));
        Assert.Contains("SkillTable.bytes", e.Message);
    }
}
