namespace Zanvoria.Lua;

/// <summary>A field, property or constant as scripts see it: a getter, and a setter unless read-only.</summary>
internal sealed class LuaAccessor
{
    public LuaAccessor(string fullName, Type type, LuaThunk getter, LuaThunk? setter)
    {
        FullName = fullName;
        Type = type;
        Kind = LuaConvert.KindOf(type);
        Getter = getter;
        Setter = setter;
    }

    public string FullName { get; }

    public Type Type { get; }

    public ArgKind Kind { get; }

    public LuaThunk Getter { get; }

    public LuaThunk? Setter { get; }
}
