/// <summary>The table of StarTableItem rows.</summary>
public class StarTable : KeyedTable<StarTableItem>
{
    protected override int IdOf(StarTableItem row) => row.id;
}
