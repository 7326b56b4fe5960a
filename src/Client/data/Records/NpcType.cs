namespace ZanClient.Data;

/// <summary>The side a battle unit fights on.</summary>
public enum NpcType : byte
{
    Hero = 0,
    Enemy = 1,
}
