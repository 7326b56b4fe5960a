using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>The encoder's view of a Lua table: raw reads only, so no metamethod runs (and so none can raise) mid-encode.</summary>
internal sealed unsafe class LuaPbSource(LuaState state) : IPbSource
{
    private readonly LuaApi _api = state.Api;
    private IntPtr _l;
    private int _reserved;

    /// <summary>Points the source at the thread whose top holds the table to encode.</summary>
    public void Begin(IntPtr l)
    {
        _l = l;
        _reserved = 0;
    }

    public PbValueKind PushField(ReadOnlySpan<byte> name)
    {
        Reserve();
        _api.pushbytes(_l, name);
        _api.rawget(_l, -2);
        return KindAt(-1);
    }

    public PbValueKind PushIndex(int index)
    {
        Reserve();
        _api.rawgeti(_l, -1, index);
        return KindAt(-1);
    }

    public int Length() => (int)Math.Min(_api.objlen(_l, -1), int.MaxValue);

    public void BeginPairs()
    {
        Reserve();
        _api.pushnil(_l);
    }

    public bool NextPair()
    {
        Reserve();
        return _api.next(_l, -2) != 0;
    }

    public void Pop(int count) => _api.pop(_l, count);

    public PbValueKind KindAt(int index) => _api.type(_l, index) switch
    {
        LuaApi.TNil or LuaApi.TNone => PbValueKind.Nil,
        LuaApi.TBoolean => PbValueKind.Boolean,
        LuaApi.TNumber => PbValueKind.Number,
        LuaApi.TString => PbValueKind.String,
        LuaApi.TTable => PbValueKind.Table,
        LuaApi.TUserdata when state.IsInt64(_l, index) => PbValueKind.Int64,
        _ => PbValueKind.Other,
    };

    public string TypeNameAt(int index) =>
        KindAt(index) == PbValueKind.Int64 ? "int64" : _api.typename(_api.type(_l, index));

    public double NumberAt(int index) => _api.tonumber(_l, index);

    public bool BooleanAt(int index) => _api.toboolean(_l, index) != 0;

    // Only ever called on a string, so lua_tolstring converts nothing in place (a key under lua_next stays intact).
    public ReadOnlySpan<byte> BytesAt(int index)
    {
        nuint length;
        byte* bytes = _api.tolstring(_l, index, &length);
        return new ReadOnlySpan<byte>(bytes, (int)length);
    }

    public long Int64At(int index) => state.ReadInt64(_l, index);

    private void Reserve()
    {
        int top = _api.gettop(_l);
        if (top + 4 <= _reserved)
            return;
        if (_api.checkstack(_l, 32) == 0)
            throw new PbException("the Lua stack cannot grow for this message");
        _reserved = top + 32;
    }
}
