using ZanClient.Network;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class FaultIsolationTests
{
    [Fact]
    public void AScriptErrorOnOneMessageLosesNoneOfTheOthersInThePoll()
    {
        using var pair = new ConnectedPair();
        var good = new List<int>();
        LuaMsgDispatcher.Receiver = (name, bytes) =>
        {
            if (name == "Bad")
            {
                throw new LuaException("Main.lua:12: attempt to index a nil value\nstack traceback:\n\tMain.lua:12: in function 'OnReceived'");
            }
            good.Add(bytes[0]);
        };

        // A bad reply before each good one, all queued before the client polls, so they arrive in one poll.
        for (int i = 0; i < 100; i++)
        {
            pair.Server.Send(ScriptedServer.Frame(1, "Bad", new byte[] { 0 }));
            pair.Server.Send(ScriptedServer.Frame(1, "Good", new byte[] { (byte)i }));
        }
        Poll.Until(() => good.Count == 100, pair.Pump, "the hundred good replies");

        Assert.Equal(Enumerable.Range(0, 100), good);
        // Each failure is one error line with the script's traceback and the native stack.
        var failures = pair.Client.Log.Errors.Where(e => e.Contains("attempt to index")).ToList();
        Assert.Equal(100, failures.Count);
        Assert.Contains("stack traceback", failures[0]);
        Assert.Contains(nameof(LuaMsgDispatcher), failures[0]);
    }
}
