using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>
/// A field, property or constant as scripts see it: a getter, and a setter unless read-only. A member's getter and
/// setter are compiled on their first use.
/// </summary>
internal sealed class LuaAccessor
{
    private readonly MemberInfo? member;
    private readonly bool writable;
    private LuaThunk? getter;
    private LuaThunk? setter;

    /// <summary>A field or property, writable or not.</summary>
    public LuaAccessor(string fullName, Type type, MemberInfo member, bool writable)
        : this(fullName, type)
    {
        this.member = member;
        this.writable = writable;
    }

    /// <summary>A read-only value served by <paramref name="getter"/>.</summary>
    public LuaAccessor(string fullName, Type type, LuaThunk getter)
        : this(fullName, type)
    {
        this.getter = getter;
    }

    private LuaAccessor(string fullName, Type type)
    {
        FullName = fullName;
        Type = type;
        Kind = LuaConvert.KindOf(type);
    }

    public string FullName { get; }

    public Type Type { get; }

    public ArgKind Kind { get; }

    public LuaThunk Getter => getter ??= LuaThunkCompiler.Getter(member!);

    public LuaThunk? Setter => writable ? setter ??= LuaThunkCompiler.Setter(member!) : null;
}
