namespace ZanClient.Data;

/// <summary>Whose actions a frame action carries: the attacker's own, or those on the unit that is hit.</summary>
public enum FrameActionType : int
{
    Active = 0,
    Passive = 1,
}
