namespace ZanClient.Data;

/// <summary>Payload of one attack.</summary>
public class NpcSkillAttackEvent : GameEventBase
{
    public long attackerid;
    public long defenderid;
    /// <summary>Defender's health after the hit.</summary>
    public long currHp;
    public long maxHp;
    /// <summary>Damage shown.</summary>
    public int amount;
    /// <summary>The attacker runs to the defender first.</summary>
    public bool bMoveToTarget;
    public bool bPlaySound;
    /// <summary>Use the "skill" instead of the "attack" skill.</summary>
    public bool bUseSkill;
}
