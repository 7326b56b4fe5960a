/// <summary>A hero level: its number as the id, the experience that fills it, and the figures gained on reaching it.</summary>
public class LevelTableItem
{
    public int id;
    public int exp;
    public int hp;
    public int mp;
    public int attack;
    public int defence;
    public int speed;
}
