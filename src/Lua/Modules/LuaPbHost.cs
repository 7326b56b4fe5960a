using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>
/// The protobuf engine as one Lua state's modules use it: encoding a table argument and decoding a
/// string argument against a registry, leaving the result on the stack. "pb2" and "protobuf.c" share it.
/// </summary>
internal sealed unsafe class LuaPbHost
{
    private readonly PbEncoder _encoder = new();
    private readonly PbDecoder _decoder = new();
    private readonly LuaPbSource _source;
    private readonly LuaPbSink _sink;

    // A __gc that runs script code can fire at any allocation inside a call and call in again;
    // such a nested call gets engines of its own instead of the busy ones.
    private bool _busy;

    public LuaPbHost(LuaState state)
    {
        State = state;
        _source = new LuaPbSource(state);
        _sink = new LuaPbSink(state);
    }

    public LuaState State { get; }

    public LuaApi Api => State.Api;

    /// <summary>Pushes the encoding of the table at <paramref name="tableArg"/> as the type named at <paramref name="typeArg"/>.</summary>
    public int Encode(IntPtr l, PbRegistry registry, int typeArg, int tableArg, string function)
    {
        var plan = Message(l, registry, typeArg, function);
        if (Api.type(l, tableArg) != LuaApi.TTable)
            throw new PbException($"bad argument #{tableArg} to '{function}' (table expected, got {Api.typename(Api.type(l, tableArg))})");
        int top = Api.gettop(l);
        Api.pushvalue(l, tableArg);
        bool nested = _busy;
        var encoder = nested ? new PbEncoder() : _encoder;
        var source = nested ? new LuaPbSource(State) : _source;
        _busy = true;
        source.Begin(l);
        byte[] bytes;
        try
        {
            bytes = encoder.Encode(plan, source);
        }
        catch (PbException e)
        {
            throw new PbException($"{function}: {e.Message}");
        }
        finally
        {
            _busy = nested;
            Api.settop(l, top);
        }
        Api.pushbytes(l, bytes);
        return 1;
    }

    /// <summary>Pushes the table decoded from the string at <paramref name="dataArg"/> as the type named at <paramref name="typeArg"/>.</summary>
    public int Decode(IntPtr l, PbRegistry registry, int typeArg, int dataArg, string function)
    {
        var plan = Message(l, registry, typeArg, function);
        var data = Bytes(l, dataArg, function);
        int top = Api.gettop(l);
        bool nested = _busy;
        var decoder = nested ? new PbDecoder() : _decoder;
        var sink = nested ? new LuaPbSink(State) : _sink;
        _busy = true;
        sink.Begin(l);
        try
        {
            decoder.Decode(plan, data, sink);
        }
        catch (PbException e)
        {
            // Drop the tables built before the fault.
            Api.settop(l, top);
            throw new PbException($"{function}: {e.Message}");
        }
        finally
        {
            _busy = nested;
        }
        return 1;
    }

    /// <summary>The bytes of the string argument at <paramref name="arg"/>, valid while it stays on the stack.</summary>
    public ReadOnlySpan<byte> Bytes(IntPtr l, int arg, string function)
    {
        if (Api.type(l, arg) != LuaApi.TString)
            throw new PbException($"bad argument #{arg} to '{function}' (string expected, got {Api.typename(Api.type(l, arg))})");
        nuint length;
        byte* bytes = Api.tolstring(l, arg, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length));
    }

    /// <summary>Text of the string argument at <paramref name="arg"/>.</summary>
    public string Text(IntPtr l, int arg, string function) =>
        System.Text.Encoding.UTF8.GetString(Bytes(l, arg, function));

    private PbMessagePlan Message(IntPtr l, PbRegistry registry, int typeArg, string function)
    {
        string name = Text(l, typeArg, function);
        return registry.FindMessage(name) ?? throw new PbException($"{function}: unknown message type '{name}' (load its descriptor set first)");
    }
}
