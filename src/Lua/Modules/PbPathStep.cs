namespace Zanvoria.Lua.Modules;

/// <summary>One step from a message down to the value being converted: a field, and an element index or map key of it.</summary>
internal readonly record struct PbPathStep(PbFieldPlan Field, int Index, string? Key)
{
    public override string ToString() =>
        Key != null ? $"{Field.Name}[{Key}]" : Index > 0 ? $"{Field.Name}[{Index}]" : Field.Name;
}
