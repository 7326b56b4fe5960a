/// <summary>
/// A dungeon: its chapter, name, art, star rule, enemies (role ids joined by ";", in line-up order), opening story,
/// rewards and the dungeon its first victory opens (0 for none).
/// </summary>
public class DungeonTableItem
{
    public int id;
    public int chapterid;
    public string? name;
    public string? atlas;
    public int star;
    public string? enemies;
    public int storyid;
    public int rewardGold;
    public int rewardExp;
    public int unlocks;
}
