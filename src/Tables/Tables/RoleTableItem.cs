/// <summary>A battle role: the name shown, its art's scale in percent, its figures and the energy it gains a turn.</summary>
public class RoleTableItem
{
    public int id;
    public string? nick;
    public int scale;
    public int hp;
    public int mp;
    public int attack;
    public int defence;
    public int speed;
    public int energyGain;
}
