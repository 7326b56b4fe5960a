namespace ZanClient.Data;

/// <summary>The kinds of formation slot: heroes stand on the left, enemies on the right.</summary>
public enum EmbattleType : byte
{
    Left = 1,
    Right = 2,
    Center = 3,
    BothSides = 4,
}
