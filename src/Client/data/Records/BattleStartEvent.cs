namespace ZanClient.Data;

/// <summary>Payload of a battle's start.</summary>
public class BattleStartEvent : GameEventBase
{
    public BattleType type;
}
