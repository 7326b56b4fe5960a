/*
 * Drives FragmentGuard directly with hand-built datagrams, without sockets, to pin down when a
 * sender of message fragments is cut off and when it may return. Fixture wraps a guard with chosen
 * caps and collects its reports; Fragment, Merged and ConnectRequest build the bytes. A test
 * offers datagrams in order, and since the guard keeps state per sender, that order decides the
 * outcome. Payload sizes are picked so that totals fall clearly on one side of a cap.
 */
using System.Buffers.Binary;
using System.Net;
using ZanClient.Network;

namespace Zanvoria.Client.Tests.Network;

public class FragmentGuardTests
{
    /// <summary>
    /// Size of a whole fragment datagram: 10 header bytes plus the default payload of 1390. The
    /// sums in the cases below rest on that 1390.
    /// </summary>
    private const int Mtu = 1400;
    /// <summary>
    /// Both peers share one address and differ only by port, so the guard has to tell senders apart
    /// by the full endpoint.
    /// </summary>
    private static readonly IPEndPoint Hostile = new(IPAddress.Loopback, 40001);
    private static readonly IPEndPoint Honest = new(IPAddress.Loopback, 40002);

    private sealed class Fixture
    {
        public readonly List<(IPEndPoint EndPoint, string Reason)> Reports = new();

        public Fixture(int maxMessageSize = 1 << 20, int maxBytesInFlight = 4 << 20)
        {
            Guard = new FragmentGuard(maxMessageSize, maxBytesInFlight, 30000, (e, r) => Reports.Add((e, r)));
        }

        public FragmentGuard Guard { get; }

        /// <summary>Offers one datagram; gives whether it was passed on to the library.</summary>
        public bool Offer(IPEndPoint from, byte[] datagram)
        {
            byte[] data = datagram;
            int length = data.Length;
            IPEndPoint endPoint = from;
            // The guard takes its arguments by reference and drops a datagram by setting the
            // length to zero, so the length must be read back after the call.
            Guard.ProcessInboundPacket(ref endPoint, ref data, ref length);
            return length > 0;
        }
    }

    /// <summary>A reliable fragment as the library frames it: property 1 with the fragment flag, sequence, channel, id, part, total.</summary>
    private static byte[] Fragment(int id, int part, int total, int payload = Mtu - 10, byte channel = 0)
    {
        var datagram = new byte[10 + payload];
        datagram[0] = 0x80 | 1;
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(1), (ushort)part);
        datagram[3] = channel;
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(4), (ushort)id);
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(6), (ushort)part);
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(8), (ushort)total);
        return datagram;
    }

    private static byte[] Merged(params byte[][] packets)
    {
        // A merged datagram is the byte 13, then for each packet a two-byte length, low byte
        // first, and the packet itself. A 510-byte packet is preceded by 0xFE, 0x01.
        var merged = new List<byte> { 13 };
        foreach (byte[] packet in packets)
        {
            merged.Add((byte)packet.Length);
            merged.Add((byte)(packet.Length >> 8));
            merged.AddRange(packet);
        }
        return merged.ToArray();
    }

    [Fact]
    public void AHoarderFeeding183MegabytesOfUnfinishedPartsIsCutOffAtTheCapAndAnHonestPeerGoesOn()
    {
        var f = new Fixture();
        long offered = 0;
        int passed = 0;
        // Large messages announced and fed part by part, the last part of each never sent.
        for (int id = 0; offered < 183L * 1000 * 1000; id = (id + 1) & 0xFFFF)
        {
            // 700 parts of 1390 bytes make 973,000, just under the 1 MiB message cap, so only the
            // cap on bytes in flight can stop this sender. That cap of 4,194,304 is reached after
            // about 3,017 parts, in the fifth message.
            const int total = 700;
            for (int part = 0; part < total - 1; part++)
            {
                offered += Mtu;
                passed += f.Offer(Hostile, Fragment(id, part, total)) ? 1 : 0;
            }
        }

        // The bound leaves room for one datagram beyond the cap, so it does not depend on whether
        // the part that crosses it is let through.
        Assert.True((long)passed * (Mtu - 10) <= f.Guard.MaxBytesInFlight + Mtu, $"{passed} parts reached the library");
        // Thousands of parts follow the cut-off, yet a single report is expected: refusing a
        // sender is announced once, not per datagram.
        Assert.Equal(Hostile, Assert.Single(f.Reports).EndPoint);
        Assert.Contains("unfinished", f.Reports[0].Reason);
        // Cutting a sender off releases what it held.
        Assert.Equal(0, f.Guard.BytesInFlight);

        for (int part = 0; part < 3; part++)
        {
            Assert.True(f.Offer(Honest, Fragment(1, part, 3)));
        }
        Assert.False(f.Offer(Hostile, new byte[] { 1, 0, 0, 0, 42 }), "everything from a cut-off peer is dropped");
        f.Guard.Forget(Hostile);
        Assert.True(f.Offer(Hostile, new byte[] { 1, 0, 0, 0, 42 }), "a forgotten peer may come again");
    }

    /// <summary>
    /// One part carries 1390 bytes unless stated, so 20 parts make 27,800, under the 32,768 message
    /// cap, and two messages of 19 parts make 52,820, over the 49,152 in flight. The 19 resent
    /// parts of three finished messages would come to 79,230 if counted. An id reused with 21 parts
    /// instead of 20 is a new message and does count. Two parts of 1400 are little, but 60 such
    /// parts would be 84,000. In the merged case the payloads total only 42,800; message 4 offends
    /// by announcing 50 parts of 1390, or 69,500.
    /// </summary>
    public static TheoryData<string, byte[][], bool> Messages => new()
    {
        // name, datagrams offered in order, whether the sender ends up cut off (caps: 32 KiB per message, 48 KiB in flight)
        { "finished messages free their bytes", Enumerable.Range(0, 40).SelectMany(id => Enumerable.Range(0, 20).Select(p => Fragment(id, p, 20))).ToArray(), false },
        { "late resends of finished messages", Enumerable.Range(0, 3).SelectMany(id => Enumerable.Range(0, 20).Select(p => Fragment(id, p, 20))).Concat(Enumerable.Range(0, 3).SelectMany(id => Enumerable.Range(0, 19).Select(p => Fragment(id, p, 20)))).ToArray(), false },
        { "an id come round again with another message", Enumerable.Range(0, 20).Select(p => Fragment(1, p, 20)).Concat(Enumerable.Range(0, 2).SelectMany(id => Enumerable.Range(0, 19).Select(p => Fragment(id, p, 21)))).ToArray(), true },
        { "repeated parts count once", Enumerable.Range(0, 200).Select(_ => Fragment(5, 3, 20)).ToArray(), false },
        { "a message announced over the size cap", new[] { Fragment(1, 0, 60000) }, true },
        { "parts too large for the announced count", new[] { Fragment(1, 0, 60, payload: 1400), Fragment(1, 1, 60, payload: 1400) }, true },
        { "unfinished messages over the cap on bytes in flight", Enumerable.Range(0, 2).SelectMany(id => Enumerable.Range(0, 19).Select(p => Fragment(id, p, 20))).ToArray(), true },
        { "one unfinished message under both caps", Enumerable.Range(0, 19).Select(p => Fragment(7, p, 20)).ToArray(), false },
        { "fragments hidden in a merged datagram", Enumerable.Range(0, 15).Select(p => Merged(Fragment(3, 2 * p, 50, 500), Fragment(3, 2 * p + 1, 50, 500))).Concat(Enumerable.Range(0, 20).Select(p => Merged(Fragment(4, p, 50, 1390)))).ToArray(), true },
        { "plain and unreliable datagrams", new[] { new byte[] { 0, 1, 2 }, new byte[] { 1, 0, 0, 0, 9 }, new byte[] { 3, 0, 0 } }, false },
    };

    /// <summary>A connection request as the library frames it: property 6, protocol id 13, time, peer id, address size.</summary>
    private static byte[] ConnectRequest(int protocolId = 13)
    {
        // The test that cuts this to 10 bytes keeps the property and protocol id intact, so a
        // guard that looked at those alone would wrongly accept it.
        var datagram = new byte[40];
        datagram[0] = 6;
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(1), protocolId);
        datagram[17] = 16;
        return datagram;
    }

    public static TheoryData<string, byte[], bool> AfterARefusal => new()
    {
        // name, the datagram a cut-off sender offers next, whether it lifts the refusal
        { "a connection request", ConnectRequest(), true },
        { "a request of another protocol", ConnectRequest(protocolId: 12), false },
        { "a request cut short", ConnectRequest()[..10], false },
        { "a reliable datagram", new byte[] { 1, 0, 0, 0, 42 }, false },
    };

    [Theory]
    [MemberData(nameof(AfterARefusal))]
    public void OnlyAConnectionRequestLetsACutOffSenderStartAgain(string name, byte[] next, bool lifts)
    {
        var f = new Fixture(maxMessageSize: 32 * 1024);
        // 60,000 parts of 1390 bytes are far over the 32 KiB cap, so this first fragment alone
        // gets the sender refused.
        f.Offer(Hostile, Fragment(1, 0, 60000));
        Assert.Single(f.Reports);

        Assert.True(lifts == f.Offer(Hostile, next), name);
        // A plain datagram shows whether the refusal itself was lifted, rather than just the one
        // request let through.
        Assert.True(lifts == f.Offer(Hostile, new byte[] { 1, 0, 0, 0, 42 }), name + ": what follows");
        // A sender still refused is dropped without a second report; one that was readmitted
        // offends again and is reported again.
        f.Offer(Hostile, Fragment(2, 0, 60000));
        Assert.True(f.Reports.Count == (lifts ? 2 : 1), name + ": a new offence is judged afresh");
    }

    [Fact]
    public void ACapOnBytesInFlightBelowOneMessageIsRaisedToIt()
    {
        // With a lower budget, a single message of permitted size could never finish, so 1,024
        // becomes 65,536.
        Assert.Equal(64 * 1024, new Fixture(maxMessageSize: 64 * 1024, maxBytesInFlight: 1024).Guard.MaxBytesInFlight);
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void CapsCountWhatTheLibraryWouldHold(string name, byte[][] datagrams, bool cutOff)
    {
        var f = new Fixture(maxMessageSize: 32 * 1024, maxBytesInFlight: 48 * 1024);
        foreach (byte[] datagram in datagrams)
        {
            f.Offer(Hostile, datagram);
        }
        // The reasons are joined into the failure text, so a wrong verdict shows which cap fired.
        Assert.True(cutOff == (f.Reports.Count == 1), name + ": " + string.Join("; ", f.Reports.Select(r => r.Reason)));
        Assert.True(f.Reports.Count <= 1, name + ": reported once");
    }
}
