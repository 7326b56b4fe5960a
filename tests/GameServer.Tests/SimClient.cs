using System.Diagnostics;
using System.Net;
using Google.Protobuf;
using LiteNetLib;
using LiteNetLib.Utils;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

/// <summary>
/// A simulated player for load and fault tests, driven by <see cref="Step"/> from one thread: logs in (making its
/// account the first time), plays battles on the rules' own choices and reports them, and when its gateway is
/// lost or does not answer, connects to another one, logs in with its credential and sends what went unanswered again.
/// </summary>
internal sealed class SimClient : IDisposable
{
    private static readonly TimeSpan ReplyLimit = TimeSpan.FromSeconds(8);

    private readonly NetManager net;
    private readonly IReadOnlyList<IPEndPoint> gateways;
    private readonly int battles;
    private readonly Stopwatch waiting = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int gateway;
    private NetPeer? peer;
    private string expecting = "";
    private byte[] lastRequest = [];
    private string lastName = "";
    private ulong battleId;
    private byte[]? pendingReport;
    private TimeSpan retryAt;

    public SimClient(string account, IReadOnlyList<IPEndPoint> gateways, int firstGateway, int battles)
    {
        Account = account;
        this.gateways = gateways;
        gateway = firstGateway % gateways.Count;
        this.battles = battles;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += connectedPeer =>
        {
            if (connectedPeer == peer)
            {
                Send(ScriptMessages.Login, new LoginRequest { Account = Account, Credential = Credential }.ToByteArray());
            }
        };
        listener.PeerDisconnectedEvent += (gone, _) =>
        {
            // The end of a connection given up already is old news.
            if (gone == peer)
            {
                Lost();
            }
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            byte[] bytes = reader.GetRemainingBytes();
            reader.Recycle();
            Receive(bytes);
        };
        net = new NetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 3000 };
        net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        Connect();
    }

    public string Account { get; }

    public string Credential { get; private set; } = "";

    public int BattlesDone { get; private set; }

    /// <summary>The gold the account was made with.</summary>
    public long StartGold { get; private set; }

    public bool Done => BattlesDone >= battles;

    public HashSet<int> DeadGateways { get; } = new();

    /// <summary>Gold of each accepted victory, by battle id: a retried report's repeated verdict counts once.</summary>
    public Dictionary<ulong, int> Credited { get; } = new();

    public int Reconnects { get; private set; }

    /// <summary>Reply times of requests answered at the first try, in milliseconds.</summary>
    public List<double> Latencies { get; } = new();

    public void Step()
    {
        net.PollEvents();
        if (Done)
        {
            return;
        }
        if (expecting.Length > 0 && waiting.Elapsed > ReplyLimit)
        {
            // No answer in time: the gateway is as good as gone.
            NetPeer? old = peer;
            Lost();
            old?.Disconnect();
        }
        if (retryAt != TimeSpan.Zero && clock.Elapsed >= retryAt)
        {
            retryAt = TimeSpan.Zero;
            Send(lastName, lastRequest);
        }
    }

    /// <summary>Where the player is, for a test's failure message.</summary>
    public override string ToString() => $"{Account}: {BattlesDone} battles, waiting {waiting.Elapsed.TotalSeconds:0.0} s for {expecting} from gateway {gateway}, {Reconnects} reconnects";

    public void Dispose() => net.Stop();

    private void Connect()
    {
        var key = new NetDataWriter();
        WireFrame.PutString(key, GameServerSettings.DefaultConnectionKey);
        peer = net.Connect(gateways[gateway], key);
        // The login goes once connected; a connection that never comes counts as an unanswered login.
        expecting = ScriptMessages.LoginReply;
        waiting.Restart();
    }

    private void Lost()
    {
        if (Done || peer == null)
        {
            return;
        }
        peer = null;
        Reconnects++;
        DeadGateways.Add(gateway);
        gateway = (gateway + 1) % gateways.Count;
        Connect();
    }

    private void Send(string name, byte[] payload)
    {
        (lastName, lastRequest) = (name, payload);
        expecting = name + "Reply";
        waiting.Restart();
        var writer = new NetDataWriter();
        new WireFrame(WireFrame.ScriptProtocol, name, payload).WriteTo(writer);
        peer?.Send(writer, DeliveryMethod.ReliableOrdered);
    }

    private void Receive(byte[] bytes)
    {
        if (!WireFrame.TryRead(new NetDataReader(bytes), out WireFrame frame, out _) || frame.Name != expecting)
        {
            return;
        }
        expecting = "";
        double ms = waiting.Elapsed.TotalMilliseconds;
        int code = LoginReply.Parser.ParseFrom(frame.Payload).Code;
        if (code == ReplyCodes.Unavailable)
        {
            retryAt = clock.Elapsed + TimeSpan.FromMilliseconds(300);
            expecting = frame.Name;
            return;
        }
        Latencies.Add(ms);
        switch (frame.Name)
        {
            case ScriptMessages.LoginReply:
                LoginReply login = LoginReply.Parser.ParseFrom(frame.Payload);
                Assert.True(login.Code == ReplyCodes.Ok, $"{Account}'s login refused: {login.Text}");
                if (login.Credential.Length > 0)
                {
                    Credential = login.Credential;
                    StartGold = login.Profile.Gold;
                }
                if (pendingReport != null)
                {
                    SendReport();
                }
                else
                {
                    Send(ScriptMessages.BattleStart, new BattleStartRequest { Dungeon = 1 }.ToByteArray());
                }
                break;
            case ScriptMessages.BattleStartReply:
                BattleStartReply start = BattleStartReply.Parser.ParseFrom(frame.Payload);
                Assert.True(start.Code == ReplyCodes.Ok, $"{Account}'s battle refused: {start.Text}");
                battleId = start.Battle;
                pendingReport = TestTables.Play(start).ToBytes();
                SendReport();
                break;
            case ScriptMessages.BattleReportReply:
                BattleReportReply verdict = BattleReportReply.Parser.ParseFrom(frame.Payload);
                Assert.True(verdict.Code == ReplyCodes.Ok, $"{Account}'s report refused: {verdict.Text}");
                if (verdict.Victory)
                {
                    Credited[battleId] = verdict.Gold;
                }
                pendingReport = null;
                BattlesDone++;
                if (!Done)
                {
                    Send(ScriptMessages.BattleStart, new BattleStartRequest { Dungeon = 1 }.ToByteArray());
                }
                break;
        }
    }

    private void SendReport() =>
        Send(ScriptMessages.BattleReport, new BattleReportRequest { Battle = battleId, Report = ByteString.CopyFrom(pendingReport) }.ToByteArray());
}
