/*
 * Checks the lookups of ConfigManager against data placed in it through its setters. Each lookup
 * test builds its own instance, so nothing leaks through the shared one that Create returns. The
 * common rule is that an unknown key gives null and an unfilled list is empty; formation offsets
 * are the exception and throw. Nested lookups for dungeons and dialogs must also survive a missing
 * or null level on the way down.
 */
using System.Numerics;
using ZanClient.Data;

namespace Zanvoria.Client.Tests.Data;

public class ConfigManagerTests
{
    [Fact]
    public void NewConfiguration_IsEmptyAndAnswersNull()
    {
        var config = new ConfigManager();

        Assert.Null(config.GetRoleData(1));
        Assert.Null(config.GetBulletData("1"));
        Assert.Null(config.GetEffectData("1"));
        Assert.Null(config.GetMapData(1));
        Assert.Null(config.GetTeamData(1));
        Assert.Null(config.GetSkillData(1));
        Assert.Null(config.GetDungeonData(1, 1));
        Assert.Null(config.GetDialogDataByKey(1, 1, 1));
        // The list getters return an empty collection, not null, so callers can loop without a
        // check.
        Assert.Empty(config.GetChapterList());
        Assert.Empty(config.GetBulletList());
        Assert.Empty(config.GetEffectList());
    }

    [Fact]
    public void LookUps_FindWhatWasConfigured()
    {
        var config = new ConfigManager();
        var role = new RoleData { nick = "Knight", scale = Vector3.One };
        var bullet = new BulletData { name = "Arrow", resource = "arrow" };
        var effect = new EffectData { name = "Spark", type = EffectType.Flash };
        var skills = new Dictionary<string, SkillData> { ["attack"] = new() };
        config.SetRoleData(1001, role);
        config.SetBulletData("7", bullet);
        config.SetEffectData("8", effect);
        config.SetSkillData(1001, skills);
        config.SetMapData(3, new MapData { id = 3 });
        config.SetTeamData(4, new TeamData());

        Assert.Same(role, config.GetRoleData(1001));
        Assert.Same(bullet, config.GetBulletData("7"));
        // Bullet keys are compared as text, not as numbers, so 07 does not find 7.
        Assert.Null(config.GetBulletData("07"));
        Assert.Same(effect, config.GetEffectData("8"));
        Assert.Same(skills, config.GetSkillData(1001));
        Assert.Equal(3u, config.GetMapData(3)!.id);
        Assert.NotNull(config.GetTeamData(4));
        // The list exposes the same objects as the single lookup, under the same keys.
        Assert.Same(bullet, config.GetBulletList()["7"]);
        Assert.Same(effect, config.GetEffectList()["8"]);
    }

    [Fact]
    public void GetDungeonData_NeedsTheChapterAndTheDungeon()
    {
        var config = new ConfigManager();
        var dungeon = new DungeonData { id = 2, name = "Cave" };
        config.SetChapterData(1, new ChapterData { id = 1, dungeonDatas = { [2] = dungeon } });
        // A chapter whose dungeon collection is null, as opposed to one that lacks the requested
        // dungeon.
        config.SetChapterData(5, new ChapterData { id = 5, dungeonDatas = null! });

        Assert.Same(dungeon, config.GetDungeonData(1, 2));
        // The three nulls have different causes: dungeon 3 is absent from chapter 1, chapter 9
        // does not exist, and chapter 5 has no dungeon collection.
        Assert.Null(config.GetDungeonData(1, 3));
        Assert.Null(config.GetDungeonData(9, 2));
        Assert.Null(config.GetDungeonData(5, 2));
        // Chapter 5 is still listed, although it has no dungeons to offer.
        Assert.Equal([1u, 5u], config.GetChapterList().Keys);
    }

    [Fact]
    public void GetDialogDataByKey_AnswersNullAtAnyMissingLevel()
    {
        var config = new ConfigManager();
        var line = new DialogData { id = 3, roleid = 1001, txtContent = "Halt!" };
        // Story 1 has a good page 1 and a page 2 with null dialogs; story 2 has null pages.
        // Together they let the lookup fail at each level.
        config.SetStoryData(1, new StoryData { pageDatas = { [1] = new PageData { dialogDatas = { [3] = line } }, [2] = new PageData { dialogDatas = null! } } });
        config.SetStoryData(2, new StoryData { pageDatas = null! });

        // The arguments run story, page, dialog. Each call below breaks one of them: an unknown
        // dialog, an unknown page, null dialogs, null pages and an unknown story.
        Assert.Same(line, config.GetDialogDataByKey(1, 1, 3));
        Assert.Null(config.GetDialogDataByKey(1, 1, 4));
        Assert.Null(config.GetDialogDataByKey(1, 9, 3));
        Assert.Null(config.GetDialogDataByKey(1, 2, 3));
        Assert.Null(config.GetDialogDataByKey(2, 1, 3));
        Assert.Null(config.GetDialogDataByKey(9, 1, 3));
    }

    /// <summary>
    /// Unlike the other lookups, a formation that was never set throws, and the message names it.
    /// Callers must configure it first or handle KeyNotFoundException.
    /// </summary>
    [Fact]
    public void GetEmbattlePosData_FailsForAnUnconfiguredFormation()
    {
        var config = new ConfigManager();
        var offsets = new Dictionary<uint, Vector3> { [1] = new(1f, 0f, 0f) };
        config.SetEmbattlePosData(EmbattleType.Left, offsets);

        Assert.Same(offsets, config.GetEmbattlePosData(EmbattleType.Left));
        var error = Assert.Throws<KeyNotFoundException>(() => config.GetEmbattlePosData(EmbattleType.Right));
        Assert.Contains("Right", error.Message);
    }

    [Fact]
    public void OnDispose_IsNotSupported()
    {
        // Uses a fresh instance, so the shared one from Create is not involved. Create itself must
        // return the same object on each call.
        Assert.Throws<NotImplementedException>(() => new ConfigManager().OnDispose());
        Assert.Same(ConfigManager.Create(), ConfigManager.Create());
    }
}
