using System.Globalization;
using System.Text;
using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>Builds the decoder's tables on a Lua stack with raw writes.</summary>
internal sealed unsafe class LuaPbSink(LuaState state) : IPbSink
{
    private readonly LuaApi _api = state.Api;
    private IntPtr _l;
    private int _reserved;

    /// <summary>Points the sink at the thread to push the decoded table onto.</summary>
    public void Begin(IntPtr l)
    {
        _l = l;
        _reserved = 0;
    }

    public void PushTable(int arrayCount, int fieldCount)
    {
        Reserve();
        _api.createtable(_l, arrayCount, fieldCount);
    }

    public void PushNumber(double value)
    {
        Reserve();
        _api.pushnumber(_l, value);
    }

    public void PushBoolean(bool value)
    {
        Reserve();
        _api.pushboolean(_l, value ? 1 : 0);
    }

    public void PushBytes(ReadOnlySpan<byte> value)
    {
        Reserve();
        _api.pushbytes(_l, value);
    }

    public void PushInt64(long value)
    {
        Reserve();
        state.PushInt64(_l, value);
    }

    // The binding's integers are signed; a value above their range keeps its digits as text, which encoding accepts back.
    public void PushUInt64(ulong value)
    {
        if (value <= long.MaxValue)
        {
            PushInt64((long)value);
            return;
        }
        PushBytes(Encoding.ASCII.GetBytes(value.ToString(CultureInfo.InvariantCulture)));
    }

    public void SetField(ReadOnlySpan<byte> name)
    {
        Reserve();
        _api.pushbytes(_l, name);
        _api.insert(_l, -2);
        _api.rawset(_l, -3);
    }

    public void PushTableField(ReadOnlySpan<byte> name)
    {
        Reserve();
        _api.pushbytes(_l, name);
        _api.rawget(_l, -2);
    }

    public void SetIndex(int index) => _api.rawseti(_l, -2, index);

    public void SetPair() => _api.rawset(_l, -3);

    public void Pop() => _api.pop(_l, 1);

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
