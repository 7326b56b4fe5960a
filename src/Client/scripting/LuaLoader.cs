using ZanClient.Utility;
using Zanvoria.Lua;

namespace ZanClient.Behaviour;

/// <summary>The client's script file loader: plain files from the search folders, never from bundles.</summary>
public class LuaLoader : LuaFileLoader
{
    private string luaSrcPath = string.Empty;

    public LuaLoader(string luaPath)
    {
        ReadFromBundles = false;
        MakeDefault();
        luaSrcPath = luaPath;
    }

    /// <summary>The script folder this loader was made for.</summary>
    public string LuaSrcPath => luaSrcPath;

    public override byte[]? ReadFile(string fileName) => base.ReadFile(fileName);

    /// <summary>Running from a repository, scripts are named by their place in it ("game/lua/Main.lua").</summary>
    public override string ShownName(string path) => DevProject.ShownPath(path);
}
