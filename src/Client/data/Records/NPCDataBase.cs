namespace ZanClient.Data;

/// <summary>The health and energy of a battle unit.</summary>
public class NPCDataBase
{
    /// <summary>Current health.</summary>
    public long hp;
    /// <summary>Maximum health.</summary>
    public long hpMax;
    /// <summary>Health regained per regeneration tick.</summary>
    public uint hpInc;
    /// <summary>Current skill energy.</summary>
    public long mp;
    /// <summary>Maximum skill energy.</summary>
    public long mpMax;
    /// <summary>Energy regained per regeneration tick.</summary>
    public uint mpInc;
    /// <summary>Energy that one skill use costs; 0 or less means free.</summary>
    public long skillConsume;
}
