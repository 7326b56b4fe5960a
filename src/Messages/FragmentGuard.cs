using System.Buffers.Binary;
using System.Collections;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace ZanClient.Network;

/// <summary>
/// Watches the fragments of large reliable messages as they come off the socket, before the reliable-UDP
/// library holds them. A peer that announces a message over the size cap, or keeps more fragment bytes of
/// unfinished messages than the cap on bytes in flight, is reported once through the over-limit callback
/// (its owner disconnects it, which frees the library's buffers), and every later datagram from it is dropped
/// until the owner forgets it or a connection request comes from its address and port: that starts a connection
/// the library sets up afresh, and a sender cut off without ever connecting would otherwise bar whoever is given its
/// port next. Adds nothing to the wire: both ends need not run it.
/// </summary>
public sealed class FragmentGuard : PacketLayerBase
{
    private const int ChanneledProperty = 1;
    private const int ConnectRequestProperty = 6;
    // The library's protocol id, which its connection requests carry after the property; it refuses any other.
    private const int LibraryProtocolId = 13;
    // Property, protocol id, connection time, peer id and the address's size: anything shorter is not a request.
    private const int ConnectRequestHeader = 18;
    private const int MergedProperty = 13;
    private const int PropertyMask = 0x1F;
    private const int FragmentedFlag = 0x80;
    private const int FragmentHeaderTotal = 10;

    // The smallest fragment payload a sender may use; bounds the part count of a message of the capped size.
    private const int SmallestPartPayload = 256;

    private const long SweepIntervalMs = 1000;

    private readonly object gate = new();
    // Keyed by address and port: the library hands endpoints of its own kinds, whose hashing differs from a plain endpoint's.
    private readonly Dictionary<(IPAddress Address, int Port), PeerFragments> peers = new();
    private readonly Action<IPEndPoint, string> overLimit;
    private readonly long idleTimeoutMs;
    private long lastSweep;

    /// <param name="maxMessageSize">Largest message, in bytes, a peer may send in fragments.</param>
    /// <param name="maxBytesInFlight">Most fragment bytes of unfinished messages one peer may have waiting; never less than one message of the capped size.</param>
    /// <param name="idleTimeoutMs">How long the record of a silent sender is kept (the connection's time-out).</param>
    /// <param name="overLimit">Called once per offending peer, on the library's receive thread, with the reason.</param>
    public FragmentGuard(int maxMessageSize, int maxBytesInFlight, long idleTimeoutMs, Action<IPEndPoint, string> overLimit)
        : base(0)
    {
        if (maxMessageSize <= 0 || maxBytesInFlight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxMessageSize), "Both fragment caps must be positive byte counts.");
        }
        MaxMessageSize = maxMessageSize;
        // A cap below one whole message would refuse every message of the capped size.
        MaxBytesInFlight = Math.Max(maxBytesInFlight, maxMessageSize);
        this.idleTimeoutMs = idleTimeoutMs;
        this.overLimit = overLimit;
    }

    public int MaxMessageSize { get; }

    public int MaxBytesInFlight { get; }

    /// <summary>Fragment bytes of unfinished messages held for every sender together, as counted here.</summary>
    public long BytesInFlight
    {
        get
        {
            lock (gate)
            {
                return peers.Values.Sum(p => p.BytesInFlight);
            }
        }
    }

    /// <summary>How many senders have a record now.</summary>
    public int TrackedPeers
    {
        get
        {
            lock (gate)
            {
                return peers.Count;
            }
        }
    }

    /// <summary>Drops the record of <paramref name="endPoint"/>: called when its connection ends, so it may connect again.</summary>
    public void Forget(IPEndPoint endPoint)
    {
        lock (gate)
        {
            peers.Remove(KeyOf(endPoint));
        }
    }

    private static (IPAddress Address, int Port) KeyOf(IPEndPoint endPoint) => (endPoint.Address, endPoint.Port);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length <= 0)
        {
            return;
        }
        string? refusal = null;
        lock (gate)
        {
            long now = Environment.TickCount64;
            SweepIdle(now);
            peers.TryGetValue(KeyOf(endPoint), out PeerFragments? peer);
            if (peer is { Refused: true })
            {
                if (IsConnectRequest(data.AsSpan(0, length)))
                {
                    peers.Remove(KeyOf(endPoint));
                    return;
                }
                length = 0;
                return;
            }
            ReadOnlySpan<byte> packet = data.AsSpan(0, length);
            if (!CarriesFragments(packet))
            {
                return;
            }
            if (peer == null)
            {
                peer = new PeerFragments();
                peers[KeyOf(endPoint)] = peer;
            }
            peer.LastSeen = now;
            refusal = Admit(peer, packet);
            if (refusal != null)
            {
                peer.Refuse();
                length = 0;
            }
        }
        if (refusal != null)
        {
            overLimit(endPoint, refusal);
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    // Garbage that only starts like a request does not lift a refusal: the protocol id must match too.
    private static bool IsConnectRequest(ReadOnlySpan<byte> packet) =>
        packet.Length >= ConnectRequestHeader && (packet[0] & PropertyMask) == ConnectRequestProperty
        && BinaryPrimitives.ReadInt32LittleEndian(packet[1..]) == LibraryProtocolId;

    private static bool CarriesFragments(ReadOnlySpan<byte> packet)
    {
        int property = packet[0] & PropertyMask;
        return property == MergedProperty || (property == ChanneledProperty && (packet[0] & FragmentedFlag) != 0);
    }

    /// <summary>Counts the fragments of one datagram; gives why the peer is refused, or null.</summary>
    private string? Admit(PeerFragments peer, ReadOnlySpan<byte> packet)
    {
        if ((packet[0] & PropertyMask) != MergedProperty)
        {
            return AdmitFragment(peer, packet);
        }
        // A merged datagram holds whole packets, each after its 16-bit size; a malformed one is the library's to drop.
        int at = 1;
        while (at + 2 <= packet.Length)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(packet[at..]);
            at += 2;
            if (size == 0 || at + size > packet.Length)
            {
                return null;
            }
            ReadOnlySpan<byte> inner = packet.Slice(at, size);
            if ((inner[0] & PropertyMask) == ChanneledProperty && (inner[0] & FragmentedFlag) != 0)
            {
                string? refusal = AdmitFragment(peer, inner);
                if (refusal != null)
                {
                    return refusal;
                }
            }
            at += size;
        }
        return null;
    }

    private string? AdmitFragment(PeerFragments peer, ReadOnlySpan<byte> packet)
    {
        if (packet.Length < FragmentHeaderTotal)
        {
            return null;
        }
        int channel = packet[3];
        int id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        int part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        int total = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        int payload = packet.Length - FragmentHeaderTotal;
        if (total == 0 || part >= total)
        {
            // Not a fragment the library would keep.
            return null;
        }
        bool fullPart = part < total - 1;
        if (total > MaxMessageSize / SmallestPartPayload + 1 || (fullPart && (long)total * payload > MaxMessageSize + payload))
        {
            return $"a message of {total} fragments of {payload} bytes is over the {MaxMessageSize}-byte message cap";
        }
        return peer.Add((channel << 16) | id, part, total, payload, MaxBytesInFlight);
    }

    private void SweepIdle(long now)
    {
        if (now - lastSweep < SweepIntervalMs || peers.Count == 0)
        {
            return;
        }
        lastSweep = now;
        List<(IPAddress, int)>? idle = null;
        foreach (KeyValuePair<(IPAddress, int), PeerFragments> entry in peers)
        {
            if (now - entry.Value.LastSeen > idleTimeoutMs)
            {
                (idle ??= new List<(IPAddress, int)>()).Add(entry.Key);
            }
        }
        if (idle != null)
        {
            foreach ((IPAddress, int) key in idle)
            {
                peers.Remove(key);
            }
        }
    }

    /// <summary>The unfinished fragmented messages of one sender.</summary>
    private sealed class PeerFragments
    {
        // A sender resends a part whose acknowledgement came late, and the library drops it as delivered: such a part
        // of a finished message must not open a new unfinished one here. Only the latest datagrams of a channel are
        // resent (its window is 64), so the last parts of the latest finished messages are remembered, this many in
        // all. The library keeps one copy of a part, so a sender passing off new parts as these gains no more room.
        private const int RememberedParts = 256;

        private readonly Dictionary<int, Message> messages = new();
        // Channel and id, part and part count of each part remembered: (key << 32) | (part << 16) | total. Made at
        // the first finished message, so a stranger's garbage costs no more than before.
        private long[]? finishedParts;
        private int finishedCount;
        private int nextFinished;

        public long BytesInFlight { get; private set; }

        public long LastSeen { get; set; }

        public bool Refused { get; private set; }

        public void Refuse()
        {
            Refused = true;
            messages.Clear();
            BytesInFlight = 0;
        }

        public string? Add(int key, int part, int total, int payload, int maxBytesInFlight)
        {
            if (!messages.TryGetValue(key, out Message? message) && IsFinished(key, part, total))
            {
                return null;
            }
            if (message == null || message.Parts.Length != total)
            {
                if (message != null)
                {
                    // The id came round again with another message: the old one is gone from the library too.
                    BytesInFlight -= message.Bytes;
                }
                message = new Message(total);
                messages[key] = message;
            }
            if (message.Parts[part])
            {
                return null;
            }
            message.Parts[part] = true;
            message.Received++;
            message.Bytes += payload;
            BytesInFlight += payload;
            if (message.Received == total)
            {
                BytesInFlight -= message.Bytes;
                messages.Remove(key);
                RememberFinished(key, total);
                return null;
            }
            return BytesInFlight > maxBytesInFlight
                ? $"{BytesInFlight} bytes of unfinished fragmented messages are over the {maxBytesInFlight}-byte cap"
                : null;
        }

        private static long FinishedPart(int key, int part, int total) => ((long)key << 32) | ((long)part << 16) | (uint)total;

        private bool IsFinished(int key, int part, int total) =>
            finishedParts.AsSpan(0, finishedCount).Contains(FinishedPart(key, part, total));

        private void RememberFinished(int key, int total)
        {
            finishedParts ??= new long[RememberedParts];
            for (int part = Math.Max(0, total - RememberedParts); part < total; part++)
            {
                finishedParts[nextFinished] = FinishedPart(key, part, total);
                nextFinished = (nextFinished + 1) % RememberedParts;
                finishedCount = Math.Min(finishedCount + 1, RememberedParts);
            }
        }
    }

    private sealed class Message
    {
        public Message(int total)
        {
            Parts = new BitArray(total);
        }

        public BitArray Parts { get; }

        public int Received { get; set; }

        public long Bytes { get; set; }
    }
}
