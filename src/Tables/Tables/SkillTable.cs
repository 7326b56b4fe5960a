/// <summary>The table of SkillTableItem rows.</summary>
public class SkillTable : KeyedTable<SkillTableItem>
{
    protected override int IdOf(SkillTableItem row) => row.id;
}
