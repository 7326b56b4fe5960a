namespace Zanvoria.Lua.Generators;

/// <summary>
/// One member of a bound type whose call thunk the generator writes, as text only, so the build's incremental
/// pipeline can compare it from one edit to the next.
/// </summary>
/// <param name="Declaring">The declaring type, fully qualified.</param>
/// <param name="Name">The member name, ".ctor" for a constructor.</param>
/// <param name="IsStatic">A static method or a constructor: no object argument first.</param>
/// <param name="Parameters">Each parameter's fully qualified type and how it is read, joined by <see cref="Separator"/>.</param>
/// <param name="Result">How the result is pushed, with its type ("void" for none).</param>
/// <param name="NumbersOnly">Every parameter a plain number, on a static method or constructor: it also gets a checked form.</param>
/// <param name="ResultType">The result's type, fully qualified.</param>
/// <param name="PlainResult">No result, or a number or boolean, whose push cannot fail.</param>
/// <param name="SelfIsValue">An instance member of a value type, whose object is copied out of the script's box.</param>
internal sealed record BoundMember(string Declaring, string Name, bool IsStatic, string Parameters, string Result, string ResultType, bool NumbersOnly, bool PlainResult, bool SelfIsValue)
    : BoundItem(Declaring, Name)
{
    public const char Separator = ';';

    /// <summary>A static method taking only numbers and giving a plain result: it gets a C function entry of its own.</summary>
    public bool HasEntry => NumbersOnly && PlainResult && Name != ".ctor";

    public string[] ParameterList => Parameters.Length == 0 ? new string[0] : Parameters.Split(Separator);
}
