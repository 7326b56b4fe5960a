namespace ZanClient.Data;

/// <summary>Payload of a battle's end.</summary>
public class BattleEndEvent : GameEventBase
{
    public BattleType type;
}
