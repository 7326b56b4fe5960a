/// <summary>One of a role's two skills ("attack" or "skill"): power in percent, energy cost, its art, its sound and the frame of each action (-1: none).</summary>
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
    /// <summary>The sound played at <see cref="frameSound"/>: a name under "Audios/"; empty for the plain hit sound.</summary>
    public string? sound;
}
