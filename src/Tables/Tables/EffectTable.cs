/// <summary>The table of EffectTableItem rows.</summary>
public class EffectTable : KeyedTable<EffectTableItem>
{
    protected override int IdOf(EffectTableItem row) => row.id;
}
