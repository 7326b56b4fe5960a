using System.Numerics;

namespace ZanClient.Data;

/// <summary>A role's look: its shown name, art scale and skills.</summary>
public class RoleData
{
    /// <summary>The name shown over the unit.</summary>
    public string nick = "";
    /// <summary>x and y scale the unit's art.</summary>
    public Vector3 scale;
    /// <summary>Keyed "attack" and "skill".</summary>
    public Dictionary<string, SkillData> skills = new();
}
