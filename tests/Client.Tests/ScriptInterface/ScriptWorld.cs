using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.ScriptInterface;

/// <summary>A client world whose Lua manager has started with a given main script (developer mode, scripts in the world's folder).</summary>
internal sealed class ScriptWorld : IDisposable
{
    public ScriptWorld(string mainScript = "Main = {}")
    {
        World = new ClientWorld();
        World.WriteResource("GameSettings.json", """{ "debugMode": true, "logMode": true }""");
        AppConst.DebugMode = true;
        File.WriteAllText(Path.Combine(World.Folder, "Lua", "Main.lua"), mainScript);
        World.BuildStage();
        World.AddEntry();
        Lua = ManagementCenter.GetManager<LuaManager>()!;
        Lua.Initialize();
    }

    public ClientWorld World { get; }

    public LuaManager Lua { get; }

    public LuaState State => Lua.State!;

    /// <summary>Runs a chunk and gives its results.</summary>
    public object?[] Run(string code) => State.DoString(code);

    /// <summary>Runs a chunk that must fail and gives the failure's message.</summary>
    public string Failure(string code) => Assert.ThrowsAny<Exception>(() => State.DoString(code)).Message;

    public void Dispose() => World.Dispose();
}
