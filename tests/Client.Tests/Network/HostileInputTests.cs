/*
 * Throws malformed and random input at a client and checks that it drops the bad frames, logs each
 * drop and keeps working. Two tests send broken frames over an established connection, where
 * DropLines and Scripts record the fate of each frame. The third sends raw datagrams to the socket
 * before there is a connection. Each test then proves that messages still get through.
 */
namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class HostileInputTests
{
    [Fact]
    public void EveryMalformedFrameIsDroppedWithALineNamingThePeerAndNoBigAllocation()
    {
        using var pair = new ConnectedPair();
        var frames = new List<byte[]>();
        // A round holds 32 truncations and 13 lying counts, so 60 rounds make 2,700 frames.
        for (int round = 0; round < 60; round++)
        {
            frames.AddRange(HostileFrames.Truncations());
            frames.AddRange(HostileFrames.HostileCounts());
        }
        foreach (byte[] frame in frames)
        {
            pair.Server.Send(frame);
        }
        // The library's reliable channel stalls on a message without bytes, so the empty one goes unreliably.
        pair.Server.Send(Array.Empty<byte>(), LiteNetLib.DeliveryMethod.Unreliable);
        // Added to the list only after sending, so that the expected number of drop lines includes
        // it.
        frames.Add(Array.Empty<byte>());

        // Counts this thread only, which fits because the pump handles the frames here. Measuring
        // starts after the sends, so building the frames is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Poll.Until(() => pair.Client.DropLines.Count == frames.Count, pair.Pump, $"{frames.Count} drop lines");
        // With 2,701 frames the limit is about 11 MB, so trusting even one count near 2 GB would
        // break it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each dropped frame costs its error line and the library's event; never the sizes its counts claim.
        Assert.True(allocated < frames.Count * 4096L, $"{allocated} bytes allocated for {frames.Count} frames");
        string peerText = "from peer " + pair.Client.Manager.mClient!.FirstPeer!.Id + " (127.0.0.1:" + pair.Server.Port + ")";
        Assert.All(pair.Client.DropLines, line => Assert.Contains(peerText, line));
        pair.SendMarkerAndWait();
        // The marker is the only message the scripts saw, so no hostile frame was delivered, not
        // even in part.
        Assert.Equal("Marker", Assert.Single(pair.Client.Scripts).Name);
    }

    [Fact]
    public void RandomScriptFramesAreEitherDeliveredOrDroppedWithALine()
    {
        using var pair = new ConnectedPair();
        // The fixed seed gives the same frames on each run, so a failure can be repeated.
        var random = new Random(20261223);
        const int count = 9000;
        for (int i = 0; i < count; i++)
        {
            byte[] frame;
            if (random.Next(3) == 0)
            {
                // A well-formed frame with a name of random bytes, which need not be valid UTF-8.
                var name = new byte[random.Next(0, 12)];
                var payload = new byte[random.Next(0, 60)];
                random.NextBytes(name);
                random.NextBytes(payload);
                frame = new byte[] { 1 }.Concat(BitConverter.GetBytes(name.Length)).Concat(name)
                    .Concat(BitConverter.GetBytes(payload.Length)).Concat(payload).ToArray();
            }
            else
            {
                frame = new byte[1 + random.Next(0, 120)];
                random.NextBytes(frame);
                // Forces the script protocol, so the random bytes are read as name and payload
                // counts.
                frame[0] = 1;
            }
            pair.Server.Send(frame);
        }

        // Each frame has to end up in exactly one of the two lists. One that vanished silently
        // would keep the sum below 9,000 and fail the wait.
        Poll.Until(() => pair.Client.Scripts.Count + pair.Client.DropLines.Count == count, pair.Pump,
            $"{count} frames delivered or dropped");

        // Both outcomes have to occur, otherwise the sum above would have tested only one path.
        Assert.NotEmpty(pair.Client.Scripts);
        Assert.NotEmpty(pair.Client.DropLines);
    }

    [Fact]
    public void RandomDatagramsAtTheClientSocketLeaveItWorking()
    {
        using var server = new ScriptedServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        using var sender = new RawUdp();
        var random = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            var datagram = new byte[random.Next(0, 600)];
            random.NextBytes(datagram);
            if (i % 10 == 0 && datagram.Length > 0)
            {
                // Connection-less messages too, short ones and lying ones, without the reply that connects.
                datagram[0] = RawUdp.UnconnectedMessage;
                if (datagram.Length > 1)
                {
                    // A body starting with 1 could be taken for the discovery reply that connects,
                    // so that byte becomes 2.
                    datagram[1] = (byte)(datagram[1] == 1 ? 2 : datagram[1]);
                }
            }
            sender.SendTo(client.LocalPort, datagram);
            // Polling now and then handles the noise in batches while more is still being sent.
            if (i % 100 == 0)
            {
                client.Frame();
            }
        }
        client.Frame();

        client.Connect(server.Port);
        Poll.Until(() => client.Callbacks.Calls.Count == 1 && server.Peer != null, () => { server.Pump(); client.Frame(); }, "a connection after the noise");
        server.Send(ScriptedServer.Frame(1, "StillHere", new byte[] { 1 }));
        Poll.Until(() => client.Scripts.Any(s => s.Name == "StillHere"), () => { server.Pump(); client.Frame(); }, "a message after the noise");
        // A null reason means that the connection made after the noise succeeded normally.
        Assert.Null(client.Callbacks.Calls[0].Reason);
    }
}
