/*
 * Checks, over a real loopback connection, that one bad message harms only what it must. A script
 * error costs that message alone and the poll carries on, while a message over the size cap ends
 * the connection. Both tests send from the scripted server and pump the pair until the effect
 * shows, then read the client's log and its receive records.
 */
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
        pair.Client.ReceiveWith((name, bytes) =>
        {
            if (name == "Bad")
            {
                throw new LuaException("Main.lua:12: attempt to index a nil value\nstack traceback:\n\tMain.lua:12: in function 'OnReceived'");
            }
            good.Add(bytes[0]);
        });

        // A bad reply before each good one, all queued before the client polls, so they arrive in one poll.
        for (int i = 0; i < 100; i++)
        {
            pair.Server.Send(ScriptedServer.Frame(1, "Bad", new byte[] { 0 }));
            pair.Server.Send(ScriptedServer.Frame(1, "Good", new byte[] { (byte)i }));
        }
        Poll.Until(() => good.Count == 100, pair.Pump, "the hundred good replies");

        // Comparing the whole sequence, not just its count, also catches good replies that were
        // reordered or delivered twice.
        Assert.Equal(Enumerable.Range(0, 100), good);
        // Each failure is one error line with the script's traceback and the native stack.
        var failures = pair.Client.Log.Errors.Where(e => e.Contains("attempt to index")).ToList();
        Assert.Equal(100, failures.Count);
        Assert.Contains("stack traceback", failures[0]);
        Assert.Contains(nameof(LuaMsgDispatcher), failures[0]);
    }

    [Fact]
    public void AGameServerSendingAMessageOverTheCapIsDisconnected()
    {
        using var pair = new ConnectedPair();
        // The cap is read from the guard, so the test still holds if the configured limit changes.
        int cap = pair.Client.Manager.Guard!.MaxMessageSize;

        pair.Server.Send(ScriptedServer.Frame(1, "Huge", new byte[cap * 2]));
        Poll.Until(() => pair.Client.Manager.mClient!.ConnectedPeersCount == 0, pair.Pump, "the client to drop the connection");

        // The prefix stops at the colon because the port differs from run to run.
        Assert.Contains(pair.Client.Log.Errors, e => e.StartsWith("[CLIENT] Dropping the connection to 127.0.0.1:", StringComparison.Ordinal)
            && e.Contains("message cap"));
        Assert.DoesNotContain(pair.Client.Scripts, s => s.Name == "Huge");
        // Parts taken in before the drop must be given back, or they would go on counting against
        // the budget.
        Assert.Equal(0, pair.Client.Manager.Guard.BytesInFlight);
    }
}
