using System.Numerics;

namespace ZanClient.Data;

/// <summary>Payload of a unit's move.</summary>
public class NpcMoveEvent : GameEventBase
{
    public long npcid;
    public Vector3 movePos;
    /// <summary>Seconds.</summary>
    public float moveTime;
}
