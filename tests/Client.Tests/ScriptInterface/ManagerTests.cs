/*
 * Drives ResourceManager from a script, with Lua functions as the callbacks for the manifest and
 * for loaded assets. The manager is initialised natively first, and each callback leaves its mark
 * in Main.
 */
using ZanClient.Manager;

namespace Zanvoria.Client.Tests.ScriptInterface;

/// <summary>Managers driven from scripts, in developer mode.</summary>
public class ManagerTests
{
    [Fact]
    public void ScriptsInitialiseTheResourcesAndGetTheirAssetsCallback()
    {
        using var world = new ScriptWorld();
        ManagementCenter.GetManager<ResourceManager>()!.Initialize();

        world.Run("""
            local resources = ManagementCenter.GetManager("ResourceManager")
            resources:InitResManifest("res", function() Main.ready = true end)
            resources:LoadAssetAsync("ui", { "Login", "Main" }, typeof(Zanvoria.Engine.GameObject), function(objects) Main.objects = objects end)
            """);
        // One frame is enough for both callbacks to have run.
        world.World.RunFrames(1);

        Assert.Equal(new object?[] { true, true }, world.Run("return Main.ready, Main.objects ~= nil"));
    }
}
