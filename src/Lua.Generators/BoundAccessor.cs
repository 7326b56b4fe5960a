namespace Zanvoria.Lua.Generators;

/// <summary>A field or property of a bound type: the getter's push of its value, and the setter's read of the new one.</summary>
/// <param name="Declaring">The declaring type, fully qualified.</param>
/// <param name="Name">The field or property name.</param>
/// <param name="IsStatic">A static member: no object argument first.</param>
/// <param name="Push">The statement that pushes <c>r</c>, the value read.</param>
/// <param name="Read">The reader of the new value (its index where {0} is), or null when the build writes no setter.</param>
/// <param name="SelfIsValue">An instance member of a value type, whose object is copied out of the script's box.</param>
internal sealed record BoundAccessor(string Declaring, string Name, bool IsStatic, string Push, string? Read, bool SelfIsValue)
    : BoundItem(Declaring, Name);
