/// <summary>An item of the item table that the shop sells: its price, the slot it is worn in ("weapon" or "armour") and what it adds.</summary>
public class ShopTableItem
{
    public int id;
    public int price;
    public string? slot;
    public int attack;
    public int defence;
}
