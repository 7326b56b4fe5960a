/// <summary>The table of FormationTableItem rows.</summary>
public class FormationTable : KeyedTable<FormationTableItem>
{
    protected override int IdOf(FormationTableItem row) => row.id;
}
