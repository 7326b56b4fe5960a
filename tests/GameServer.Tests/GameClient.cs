/*
 * Wraps a BareClient in typed calls for the tests: the constructor connects and blocks until the
 * connection is up, and the other requests go through Ask, one at a time. The login credential is
 * the only state kept between calls.
 */
using Google.Protobuf;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

/// <summary>A bare client that speaks the game's messages: each request waits for its reply.</summary>
internal sealed class GameClient : IDisposable
{
    public GameClient(GameServerHost host)
        : this(host.EndPoint!)
    {
    }

    public GameClient(System.Net.IPEndPoint server)
    {
        Bare = new BareClient();
        Bare.Connect(server, BareClient.KeyData(GameServerSettings.DefaultConnectionKey));
        Bare.Until(() => Bare.Connected, "the connection");
    }

    public BareClient Bare { get; }

    /// <summary>The credential the last login issued, kept as the client keeps it.</summary>
    public string Credential { get; private set; } = "";

    /// <summary>
    /// The next frame to arrive is taken as the answer and must bear the request's name plus
    /// "Reply", so a second request must not be sent before the first is answered.
    /// </summary>
    public T Ask<T>(string name, IMessage request, MessageParser<T> parser) where T : IMessage<T>
    {
        Bare.Send(new WireFrame(WireFrame.ScriptProtocol, name, request.ToByteArray()));
        WireFrame reply = Bare.ReceiveFrame();
        Assert.Equal(name + "Reply", reply.Name);
        return parser.ParseFrom(reply.Payload);
    }

    /// <summary>
    /// A null credential sends the stored one; pass one explicitly to log in with a credential from
    /// another client.
    /// </summary>
    public LoginReply LogIn(string account, string? credential = null, string password = "")
    {
        LoginReply reply = Ask(ScriptMessages.Login, new LoginRequest { Account = account, Credential = credential ?? Credential, Password = password }, LoginReply.Parser);
        // A reply without a credential leaves the stored one in place, so a refused login doesn't
        // lose it.
        if (reply.Credential.Length > 0)
        {
            Credential = reply.Credential;
        }
        return reply;
    }

    public BattleStartReply Start(uint dungeon) => Ask(ScriptMessages.BattleStart, new BattleStartRequest { Dungeon = dungeon }, BattleStartReply.Parser);

    public BattleReportReply Report(ulong battle, byte[] report) =>
        Ask(ScriptMessages.BattleReport, new BattleReportRequest { Battle = battle, Report = ByteString.CopyFrom(report) }, BattleReportReply.Parser);

    public PlayerProfile Profile() => Ask(ScriptMessages.Profile, new ProfileRequest(), ProfileReply.Parser).Profile;

    public void Dispose() => Bare.Dispose();
}
