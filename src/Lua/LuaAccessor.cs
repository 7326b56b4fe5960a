using System.Reflection;

namespace Zanvoria.Lua;

/// <summary>
/// A field, property or constant as scripts see it: a getter, and a setter unless read-only. A member's getter and
/// setter are the ones its assembly's source generator wrote, or else compiled on their first use.
/// </summary>
internal sealed unsafe class LuaAccessor
{
    private readonly MemberInfo? member;
    private readonly bool writable;
    private readonly delegate*<LuaState, IntPtr, int, int> builtGetter;
    private readonly delegate*<LuaState, IntPtr, int, int> builtSetter;
    private LuaThunk? getter;
    private LuaThunk? setter;

    /// <summary>A field or property, writable or not.</summary>
    public LuaAccessor(string fullName, Type type, MemberInfo member, bool writable)
        : this(fullName, type)
    {
        this.member = member;
        this.writable = writable;
        if (LuaGenerated.TryFindAccessor(member, out LuaGenerated.AccessorEntry generated))
        {
            builtGetter = generated.Getter;
            builtSetter = writable ? generated.Setter : null;
        }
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

    /// <summary>Whether scripts may assign it.</summary>
    public bool Writable => writable;

    /// <summary>Pushes the value (the object, for an instance member, at stack index 1); returns 1.</summary>
    public int Get(LuaState s, IntPtr l) =>
        builtGetter != null ? builtGetter(s, l, 0) : (getter ??= LuaThunkCompiler.Getter(member!))(s, l, 0);

    /// <summary>Assigns the value at stack index 3 (already matched); only for a writable member.</summary>
    public int Set(LuaState s, IntPtr l) =>
        builtSetter != null ? builtSetter(s, l, 1) : (setter ??= LuaThunkCompiler.Setter(member!))(s, l, 1);
}
