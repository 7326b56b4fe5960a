namespace ZanClient.Data;

/// <summary>What a skill fires: its bullet and its effects; 0 means none.</summary>
public class SkillParamData
{
    public uint bulletId;
    /// <summary>Effect played at the target when the skill fires.</summary>
    public uint effectId;
    /// <summary>Effect played on the unit that is hit.</summary>
    public uint beAttackEffectId;
}
