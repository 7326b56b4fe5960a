using System.Numerics;
using ZanClient.Logic.FSM;

namespace ZanClient.Data;

/// <summary>A battle unit: its health and energy, identity, side, formation position and own state machine.</summary>
public class NPCData : NPCDataBase
{
    /// <summary>The unit's id, unique within a battle.</summary>
    public long npcid;

    /// <summary>The role's id in the role configuration.</summary>
    public uint roleid;

    public NpcType npcType;

    /// <summary>The unit's formation position.</summary>
    public Vector3 position;

    /// <summary>The unit's own state machine, or null.</summary>
    public NpcFSM? fsm;
}
