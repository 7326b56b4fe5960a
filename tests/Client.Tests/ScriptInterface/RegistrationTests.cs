/*
 * Prints one class from each of five groups as seen by a script; an unregistered class would fail
 * the lookup or print "nil" instead of its full name.
 */
namespace Zanvoria.Client.Tests.ScriptInterface;

public class RegistrationTests
{
    [Fact]
    public void TheMainScriptSeesEveryGroup()
    {
        using var world = new ScriptWorld();
        object?[] names = world.Run("""
            return tostring(AppConst), tostring(ZanClient.Component.CTimer), tostring(ZanClient.Manager.NetworkManager),
              tostring(Zanvoria.Engine.UI.Button), tostring(System.Numerics.Vector3)
            """);
        Assert.Equal(new object?[] { "AppConst", "ZanClient.Component.CTimer", "ZanClient.Manager.NetworkManager", "Zanvoria.Engine.UI.Button", "System.Numerics.Vector3" }, names);
    }
}
