/// <summary>One of a role's two skills ("attack" or "skill"): power in percent, energy cost, its art and the frame of each action (-1: none).</summary>
public class SkillTableItem
{
    public int id;
    public int roleid;
    public string? name;
    public int power;
    public int cost;
    public int bulletId;
    public int effectId;
    public int beAttackEffectId;
    public int frameAnim;
    public int frameEffect;
    public int frameBullet;
    public int frameSound;
    public int frameHealth;
    public int frameDamageNum;
    public int frameBeAttack;
}
