namespace ZanClient.Data;

/// <summary>Payload of a unit's showing.</summary>
public class NpcShowEvent : GameEventBase
{
    public long npcid;
    /// <summary>Seconds.</summary>
    public float showTime;
}
