using LiteNetLib;
using LiteNetLib.Utils;
using Zanvoria.Messages;

namespace Zanvoria.GameServer;

public sealed partial class GameServerHost
{
    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        int start = reader.UserDataOffset;
        int size = reader.UserDataSize;
        if (!WireFrame.TryRead(reader, out WireFrame frame, out string error))
        {
            Write($"Dropped a malformed message from peer {peer.Id} ({peer}): {error}");
            return;
        }
        if (frame.Protocol != WireFrame.ScriptProtocol)
        {
            Write($"Ignored native message \"{frame.Name}\" of {frame.Payload.Length} bytes from peer {peer.Id}");
            return;
        }
        switch (frame.Name)
        {
            case ScriptMessages.Echo:
                // The very bytes that came in go back out.
                peer.Send(reader.RawData, start, size, DeliveryMethod.ReliableOrdered);
                break;
            case ScriptMessages.Login:
                AnswerLogin(peer, frame.Payload);
                break;
            case MessageNames.BattleStart:
                Send(peer, MessageNames.BattleStartReply, AnswerBattleStart(peer.Id, frame.Payload));
                break;
            case MessageNames.BattleReport:
                Send(peer, MessageNames.BattleReportReply, AnswerBattleReport(peer.Id, frame.Payload));
                break;
            default:
                Write($"Ignored unknown script message \"{frame.Name}\" from peer {peer.Id}");
                break;
        }
    }

    private void AnswerLogin(NetPeer peer, byte[] payload)
    {
        byte[] reply;
        if (!ScriptMessages.TryReadLogin(payload, out string account))
        {
            Write($"Unreadable login request from peer {peer.Id}");
            reply = ScriptMessages.EncodeLoginReply(ScriptMessages.CodeMalformed, "The login request could not be read", 0);
        }
        else if (!ScriptMessages.IsValidAccount(account))
        {
            reply = ScriptMessages.EncodeLoginReply(ScriptMessages.CodeBadAccount,
                $"An account name is 1 to {ScriptMessages.MaxAccountLength} characters without control characters", 0);
        }
        else
        {
            int session = Interlocked.Increment(ref lastSession);
            Write($"Peer {peer.Id} logged in as \"{account}\", session {session}");
            LoggedIn(peer.Id);
            reply = ScriptMessages.EncodeLoginReply(ScriptMessages.CodeOk, $"Welcome, {account}!", session);
        }
        var writer = new NetDataWriter();
        new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.LoginReply, reply).WriteTo(writer);
        peer.Send(writer, DeliveryMethod.ReliableOrdered);
    }

    private static void Send(NetPeer peer, string name, byte[] payload)
    {
        var writer = new NetDataWriter();
        new WireFrame(WireFrame.ScriptProtocol, name, payload).WriteTo(writer);
        peer.Send(writer, DeliveryMethod.ReliableOrdered);
    }
}
