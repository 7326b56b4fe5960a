/// <summary>The table of BulletTableItem rows.</summary>
public class BulletTable : KeyedTable<BulletTableItem>
{
    protected override int IdOf(BulletTableItem row) => row.id;
}
