/// <summary>The table of LevelTableItem rows.</summary>
public class LevelTable : KeyedTable<LevelTableItem>
{
    protected override int IdOf(LevelTableItem row) => row.id;
}
