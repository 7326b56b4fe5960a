/// <summary>The table of RoleTableItem rows.</summary>
public class RoleTable : KeyedTable<RoleTableItem>
{
    protected override int IdOf(RoleTableItem row) => row.id;
}
