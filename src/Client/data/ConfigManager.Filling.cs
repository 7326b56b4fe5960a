using System.Numerics;
using ZanClient.Data;

// The client itself never fills the configuration; these are the battle set-up's way in.
// Each one replaces what was configured under the same key.
public partial class ConfigManager
{
    public void SetRoleData(uint roleid, RoleData data) => roleDatas[roleid] = data;

    public void SetBulletData(string name, BulletData data) => bulletDatas[name] = data;

    public void SetEffectData(string name, EffectData data) => effectDatas[name] = data;

    public void SetMapData(uint id, MapData data) => mapDatas[id] = data;

    public void SetTeamData(uint teamid, TeamData data) => teamDatas[teamid] = data;

    public void SetChapterData(uint chapterid, ChapterData data) => chapterDatas[chapterid] = data;

    public void SetSkillData(uint roleid, Dictionary<string, SkillData> skills) => skillDatas[roleid] = skills;

    public void SetEmbattlePosData(EmbattleType embattleType, Dictionary<uint, Vector3> offsets) => embattleOffsetPos[embattleType] = offsets;

    public void SetStoryData(uint storyid, StoryData data) => storyDatas[storyid] = data;
}
