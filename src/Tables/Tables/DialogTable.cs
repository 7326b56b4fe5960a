/// <summary>The table of DialogTableItem rows.</summary>
public class DialogTable : KeyedTable<DialogTableItem>
{
    protected override int IdOf(DialogTableItem row) => row.id;
}
