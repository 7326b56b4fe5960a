using Zanvoria.Lua.Native;

namespace Zanvoria.Lua.Modules;

/// <summary>The environments "protobuf.c" has handed out in one Lua state, by the id their userdata holds.</summary>
internal sealed class LuaPbcEnvironments(LuaPbHost host)
{
    private readonly Dictionary<long, PbRegistry> _registries = [];
    private long _nextId = 1;

    public LuaPbHost Host { get; } = host;

    /// <summary>Registry reference of the environments' metatable; <see cref="LuaApi.NoRef"/> until the module opens.</summary>
    public int MetatableRef { get; set; } = LuaApi.NoRef;

    public long Add()
    {
        long id = _nextId++;
        _registries[id] = new PbRegistry();
        return id;
    }

    public PbRegistry? Find(long id) => _registries.GetValueOrDefault(id);

    public void Remove(long id) => _registries.Remove(id);
}
