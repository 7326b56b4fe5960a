/*
 * Holds the string keys of the object pools, whose text can differ from the field name: NPC is
 * "NPCObject", but TANK is "Tank".
 */
namespace ZanClient.Define;

/// <summary>Names of the object pools.</summary>
public static class PoolNames
{
    public static readonly string TANK = "Tank";
    public static readonly string ANIMAL = "Animal";
    public static readonly string NPC = "NPCObject";
    public static readonly string BULLET = "BulletObject";
    public static readonly string EFFECT = "EffectObject";
}
