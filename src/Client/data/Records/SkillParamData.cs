namespace ZanClient.Data;

/// <summary>What a skill fires: its bullet and its effects (0 means none), and the sound of its hit.</summary>
public class SkillParamData
{
    public uint bulletId;
    /// <summary>Effect played at the target when the skill fires.</summary>
    public uint effectId;
    /// <summary>Effect played on the unit that is hit.</summary>
    public uint beAttackEffectId;
    /// <summary>The sound played at the skill's sound frame, a name under "Audios/"; empty for the plain hit sound.</summary>
    public string sound = "";
}
