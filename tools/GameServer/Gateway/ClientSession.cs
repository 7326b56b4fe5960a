using LiteNetLib;

namespace Zanvoria.GameServer.Gateway;

/// <summary>
/// One client connection: its login and the chain its messages are handled on, one after another in the order
/// they came. Kept on the connection itself, so a late event of an earlier connection with the same peer id
/// never touches it.
/// </summary>
internal sealed class ClientSession(NetPeer peer, long connection)
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;

    public NetPeer Peer { get; } = peer;

    /// <summary>The connection's place in the order this gateway accepted connections, from 1.</summary>
    public long Connection { get; } = connection;

    /// <summary>The account logged in on this connection; null before a login.</summary>
    public string? Account { get; set; }

    public int SessionNumber { get; set; }

    public bool Closed { get; set; }

    /// <summary>
    /// Sends <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="start"/> on the calling
    /// thread when nothing queued is still running, so they go out after the answers to what came before them; false,
    /// sending nothing, while something is (the caller then queues its send behind it).
    /// </summary>
    public bool TrySendNow(byte[] data, int start, int length)
    {
        lock (gate)
        {
            if (!tail.IsCompleted)
                return false;
            Peer.Send(data, start, length, DeliveryMethod.ReliableOrdered);
            return true;
        }
    }

    /// <summary>Runs <paramref name="work"/> after everything queued before it has finished.</summary>
    public Task Enqueue(Func<Task> work)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            return tail;
        }
    }
}
