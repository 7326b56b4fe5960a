namespace Zanvoria.Lua.Generators;

/// <summary>A member of a bound type the generator writes thunks for: a method or constructor, or a field or property.</summary>
/// <param name="Declaring">The declaring type, fully qualified.</param>
/// <param name="Name">The member name.</param>
internal abstract record BoundItem(string Declaring, string Name);
