namespace Zanvoria.Lua.Modules;

/// <summary>One set of registered protobuf types with the engine that serves it in a Lua state.</summary>
internal sealed class LuaPbEnvironment(LuaPbHost host)
{
    public LuaPbHost Host { get; } = host;

    public PbRegistry Registry { get; } = new();
}
