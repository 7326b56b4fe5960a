using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>One caller's pending asset request; both callbacks receive the same array.</summary>
public class LoadAssetRequest
{
    public Type assetType = typeof(EngineObject);

    /// <summary>Names to load in order; null for every asset of the bundle.</summary>
    public string[]? assetNames;

    public LuaFunction? luaFunc;

    public Action<EngineObject?[]>? sharpFunc;

    /// <summary>Who asked (script lines or native caller), in developer mode; null otherwise.</summary>
    public string? owner;
}
