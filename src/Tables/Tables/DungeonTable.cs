/// <summary>The table of DungeonTableItem rows.</summary>
public class DungeonTable : KeyedTable<DungeonTableItem>
{
    protected override int IdOf(DungeonTableItem row) => row.id;
}
