/*
 * Checks how calls by method name travel from NativeCallManager to the methods registered on
 * HostActivity.Current, and what is logged when a call cannot be made or fails. Initialize gives
 * the manager its activity, so it has to run before a call can arrive. The activity is shared, so
 * each test that registers a method removes it in a finally block.
 */
using ZanClient.Platform;

namespace Zanvoria.Client.Tests.Platform;

public class NativeCallTests
{
    [Fact]
    public void ScriptsCallTheHostingActivitysMethodWithTheirArguments()
    {
        using var world = new PlatformWorld();
        var calls = new List<object?[]>();
        HostActivity.Current.Register("vibrate", calls.Add);
        try
        {
            NativeCallManager.Create().Initialize();
            world.Scripts.Run("NativeCallManager.Create():CallNativeMethod('vibrate', { 200, 'short' })");
        }
        finally
        {
            HostActivity.Current.Unregister("vibrate");
        }

        // Script numbers are doubles, so the 200 written in the script arrives as 200.0.
        Assert.Equal([200.0, "short"], Assert.Single(calls));
        Assert.Same(HostActivity.Current, NativeCallManager.Create().jo);
    }

    [Fact]
    public void AMethodTheActivityLacksIsReportedAndNothingIsCalled()
    {
        using var world = new PlatformWorld();
        NativeCallManager.Create().Initialize();

        NativeCallManager.Create().CallNativeMethod("openStore", []);

        Assert.True(world.Log.Contains("CallNativeMethod openStore: the hosting activity has no such method; nothing was called."));
        // A missing method is reported below error level, unlike a method that throws.
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void AFailingMethodIsLoggedWithItsName()
    {
        using var world = new PlatformWorld();
        HostActivity.Current.Register("share", _ => throw new InvalidOperationException("no share target"));
        try
        {
            NativeCallManager.Create().Initialize();
            NativeCallManager.Create().CallNativeMethod("share", ["hello"]);
        }
        finally
        {
            HostActivity.Current.Unregister("share");
        }

        // The exception stays inside CallNativeMethod; the log line must carry both the method
        // name and the exception's message.
        Assert.Contains(world.Log.Errors, e => e.Contains("CallNativeMethod share", StringComparison.Ordinal)
            && e.Contains("no share target", StringComparison.Ordinal));
    }

    [Fact]
    public void BeforeInitializeThereIsNoActivityToCall()
    {
        using var world = new PlatformWorld();

        // Create() hands out a shared manager that another test may have initialized, so this one
        // is made with new.
        new NativeCallManager().CallNativeMethod("vibrate", []);

        Assert.Equal(["CallNativeMethod vibrate: there is no hosting activity; NativeCallManager.Initialize has not run."], world.Log.Errors);
    }
}
