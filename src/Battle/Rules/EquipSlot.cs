namespace Zanvoria.Battle.Rules;

/// <summary>Where a hero wears an item: one weapon and one armour each.</summary>
public enum EquipSlot
{
    Weapon = 1,
    Armour = 2,
}
