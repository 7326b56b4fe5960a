/// <summary>A dungeon: its chapter, name, art, stars, enemies (role ids joined by ";", in line-up order), opening story and rewards.</summary>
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
}
