namespace ZanClient.Data;

/// <summary>How a battle is fought.</summary>
public enum BattleType : byte
{
    TurnBase = 0,
    FreeBattle = 1,
}
