using ZanClient.Manager;
using Zanvoria.Lua;

namespace ZanClient.Tests.Scripting;

/// <summary>Each module's share of the Lua heap as it loads: its own growth, less the modules it loaded in turn.</summary>
public sealed class ScriptModuleMemoryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-modules-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ANestedModuleIsCountedAsItselfNotInItsParent()
    {
        // The parent keeps ~40 KB of strings, the module it loads ~400 KB; a module that fails leaves the figures right.
        File.WriteAllText(Path.Combine(folder, "Parent.lua"), """
            local Heavy = require("Heavy")
            local kept = {}
            for i = 1, 1000 do kept[i] = string.rep("p", 32) .. i end
            return { kept = kept, heavy = Heavy }
            """);
        File.WriteAllText(Path.Combine(folder, "Heavy.lua"), """
            local kept = {}
            for i = 1, 10000 do kept[i] = string.rep("h", 32) .. i end
            return kept
            """);
        File.WriteAllText(Path.Combine(folder, "Broken.lua"), "require('Heavy') error('broken at load')");
        File.WriteAllText(Path.Combine(folder, "Light.lua"), "return { 1, 2, 3 }");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(folder);
        using var lua = new LuaState(LuaState.ProcessRuntime ?? LuaRuntime.LuaJit, loader);
        var modules = new ScriptModuleMemory();
        LuaBinder.Bind(lua, modules);
        lua.Start();
        lua.DoString("collectgarbage('stop')");

        lua.DoString("Parent = require('Parent')");
        Assert.ThrowsAny<LuaException>(() => lua.DoString("require('Broken')"));
        lua.DoString("Light = require('Light')");

        var shares = modules.Largest.ToDictionary(m => m.Name, m => m.Bytes);
        Assert.Equal(["Heavy", "Parent", "Light"], modules.Largest.Select(m => m.Name));
        Assert.InRange(shares["Heavy"], 300_000, 2_000_000);
        Assert.InRange(shares["Parent"], 30_000, 200_000);
        Assert.InRange(shares["Light"], 1, 5_000);
        // Loaded once: a second require is the kept module, not counted again.
        lua.DoString("require('Heavy')");
        Assert.Equal(3, modules.Largest.Count);
    }
}
