/// <summary>The table of ShopTableItem rows.</summary>
public class ShopTable : KeyedTable<ShopTableItem>
{
    protected override int IdOf(ShopTableItem row) => row.id;
}
