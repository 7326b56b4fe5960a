using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>The developer-mode loader: loads nothing and answers every request at once with an empty array.</summary>
public class SimAssetManager
{
    private readonly ResourceManager mResMgr;

    public SimAssetManager(ResourceManager manager)
    {
        mResMgr = manager;
    }

    public void Initialize(Action? initOK)
    {
        initOK?.Invoke();
    }

    public void Update(float deltaTime)
    {
    }

    /// <summary>Calls both callbacks inside the call with an empty array; the script reference stays with the caller.</summary>
    public void LoadAsset(string abName, string[]? assetNames, Type assetType, Action<EngineObject?[]>? action, LuaFunction? func)
    {
        EngineObject?[] result = [];
        action?.Invoke(result);
        func?.Call(new object?[] { result });
    }
}
