using ZanClient.Behaviour;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Lua;
using Zanvoria.Lua.Modules;

namespace ZanClient.Manager;

/// <summary>Owns the process's one Lua state: native modules, script folders, script-visible classes and the main script.</summary>
public class LuaManager : BaseManager
{
    private LuaState? lua;
    private LuaLoader? loader;
    private LuaLooper? loop;
    private GameObject? managerObject;
    private string luaSrcPath = string.Empty;

    /// <summary>Each script module's share of the Lua heap as it loaded.</summary>
    public ScriptModuleMemory ModuleMemory { get; } = new();

    /// <summary>The state, once <see cref="Initialize"/> has run.</summary>
    public LuaState? State => lua;

    public override void Initialize()
    {
        if (lua != null)
        {
            // Start-up tried again after the main script failed in it: the state stays, the main script runs again.
            RunMainAgain();
            return;
        }
        managerObject = ManagementCenter.managerObject;
        luaSrcPath = Util.DataPath + "scripts";
        loader = new LuaLoader(luaSrcPath);
        LuaSettings.Runtime = ClientSettings.Current.luaRuntime;
        lua = new LuaState(LuaSettings.Runtime, loader);
        OpenLibs();
        LuaBinder.Bind(lua, ModuleMemory);
        Main? main = ManagementCenter.main;
        if (main != null)
        {
            LuaRoutines.Register(lua, main);
        }
        InitStart();
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Runs the main script again in the same state, once a script error that stopped it has been mended.</summary>
    public void RunMainAgain() => lua?.DoFile("Main");

    /// <summary>The bytes the scripts' Lua heap holds (0 before the state exists).</summary>
    public long ScriptMemoryBytes => lua is { IsDisposed: false } state ? state.MemoryBytes : 0;

    /// <summary>Runs the script file of that name.</summary>
    public void DoFile(string filename) => lua?.DoFile(filename);

    /// <summary>Calls a script function by its dotted name; null when it does not exist (the miss is logged).</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (lua == null)
        {
            return null;
        }
        object?[]? results = lua.CallFunction(funcName, args);
        return results == null || results.Length == 0 ? null : results;
    }

    private void OpenLibs()
    {
        LuaState state = lua!;
        LuaPb2Module.Preload(state);
        LuaStructModule.Preload(state);
        state.Preload(LuaCModule.Lpeg);
        state.Preload(LuaCModule.Cjson);
        state.Preload(LuaCModule.CjsonSafe);
        LuaProtobufCModule.Preload(state);
        if (LuaSettings.SocketEnabled || LuaSettings.DebuggerEnabled)
        {
            OpenLuaSocket();
        }
    }

    private void OpenLuaSocket()
    {
        LuaSettings.SocketEnabled = true;
        lua!.Preload(LuaCModule.SocketCore);
        lua.Preload(LuaCModule.MimeCore);
    }

    private void InitLuaPath()
    {
        if (!AppConst.DebugMode)
        {
            loader!.AddSearchPath(luaSrcPath);
            return;
        }
        // Running from a repository, the scripts are its own game/lua: what the developer edits is what runs.
        loader!.AddSearchPath(DevProject.IsActive ? DevProject.LuaFolder : Application.DataPath + "/Lua");
        loader.AddSearchPath(Application.DataPath + "/LuaBase");
    }

    private void InitStart()
    {
        InitLuaPath();
        lua!.Start();
        StartLooper();
        if (DevProject.IsActive && managerObject != null)
        {
            // Before the main script runs, so a main script that fails can be mended and loaded again.
            managerObject.AddComponent<ScriptReloader>().Attach(lua, DevProject.LuaFolder);
        }
        if (ScriptDebugger.Port != null && managerObject != null)
        {
            var debugger = managerObject.AddComponent<ScriptDebugger>();
            if (debugger.Attach(lua) && ScriptDebugger.WaitAtStart)
            {
                // Before the main script, so that a breakpoint in start-up code hits.
                debugger.WaitForEditor();
            }
        }
        lua.DoFile("Main");
    }

    private void StartLooper()
    {
        if (managerObject == null)
        {
            Log.Error("The scripts' frame events have no entry object to run on: the object tagged \"GameManager\" is missing.");
            return;
        }
        loop = managerObject.AddComponent<LuaLooper>();
        loop.State = lua;
    }
}
