namespace Zanvoria.Battle.Rules;

/// <summary>An item the shop sells: its price in gold, the slot it is worn in and what it adds to attack and defence.</summary>
public sealed record ItemRule(uint ItemId, string Name, int Price, EquipSlot Slot, int Attack, int Defence);
