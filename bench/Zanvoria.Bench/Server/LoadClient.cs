using System.Diagnostics;
using System.Net;
using Google.Protobuf;
using LiteNetLib;
using LiteNetLib.Utils;
using Zanvoria.Battle.Rules;
using Zanvoria.GameServer;
using Zanvoria.Messages;

namespace Zanvoria.Bench.Server;

/// <summary>
/// One benchmark player, stepped from the driver's thread: connects, logs in, starts a battle in dungeon 1, plays it
/// on the rules' own choices and reports it, timing each request. Speaks only what the landed server also answers.
/// The network library runs in its manual mode, on the driver's thread: a player costs a socket, not two threads of
/// its own, so thousands of them a second do not make the load generator the bottleneck, and what the player sends
/// goes out in the same step.
/// </summary>
internal sealed class LoadClient : IDisposable
{
    private readonly NetManager net;
    private readonly BattleCatalog catalog;
    private readonly Stopwatch waiting = new();
    private readonly bool stayConnected;
    private NetPeer? peer;
    private long lastUpdate = Stopwatch.GetTimestamp();

    public LoadClient(string account, IPEndPoint server, BattleCatalog catalog, bool stayConnected)
    {
        Account = account;
        this.catalog = catalog;
        this.stayConnected = stayConnected;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => Send(ScriptMessages.Login, new LoginRequest { Account = account });
        listener.PeerDisconnectedEvent += (_, info) => Failure ??= "disconnected: " + info.Reason;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            byte[] bytes = reader.GetRemainingBytes();
            reader.Recycle();
            Receive(bytes);
        };
        net = new NetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 30000 };
        net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var key = new NetDataWriter();
        WireFrame.PutString(key, GameServerSettings.DefaultConnectionKey);
        peer = net.Connect(server, key);
    }

    public string Account { get; }

    public bool LoggedIn { get; private set; }

    public bool Done { get; private set; }

    public string? Failure { get; private set; }

    public List<double> Latencies { get; } = new();

    /// <summary>Raises what has arrived and sends what is waiting.</summary>
    public void Step()
    {
        net.PollEvents();
        long now = Stopwatch.GetTimestamp();
        net.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }

    public void Dispose() => net.Stop();

    private void Send(string name, IMessage message)
    {
        var writer = new NetDataWriter();
        new WireFrame(WireFrame.ScriptProtocol, name, message.ToByteArray()).WriteTo(writer);
        waiting.Restart();
        peer!.Send(writer, DeliveryMethod.ReliableOrdered);
    }

    private void Receive(byte[] bytes)
    {
        if (!WireFrame.TryRead(new NetDataReader(bytes), out WireFrame frame, out _))
        {
            return;
        }
        Latencies.Add(waiting.Elapsed.TotalMilliseconds);
        switch (frame.Name)
        {
            case ScriptMessages.LoginReply:
                LoginReply login = LoginReply.Parser.ParseFrom(frame.Payload);
                if (login.Code != ReplyCodes.Ok)
                {
                    Failure = "login refused: " + login.Text;
                    return;
                }
                LoggedIn = true;
                if (!stayConnected)
                {
                    Send(ScriptMessages.BattleStart, new BattleStartRequest { Dungeon = 1 });
                }
                break;
            case ScriptMessages.BattleStartReply:
                BattleStartReply start = BattleStartReply.Parser.ParseFrom(frame.Payload);
                var battle = new TurnBattle(catalog, start.Dungeon, start.Seed, HeroEntry.FromMessages(start.Heroes));
                while (battle.BeginTurn() != null)
                {
                    battle.Play(battle.AutoChoice());
                }
                Send(ScriptMessages.BattleReport, new BattleReportRequest { Battle = start.Battle, Report = ByteString.CopyFrom(battle.MakeReport().ToBytes()) });
                break;
            case ScriptMessages.BattleReportReply:
                BattleReportReply verdict = BattleReportReply.Parser.ParseFrom(frame.Payload);
                if (verdict.Code != ReplyCodes.Ok)
                {
                    Failure = "report refused: " + verdict.Text;
                }
                Done = true;
                break;
        }
    }
}
