/*
 * Turns battle payloads from a peer into calls on battles and encodes the replies as protobuf
 * bytes. A null battles means the server offers none: both answers are then refusals, and LoggedIn
 * and Forget do nothing. Each answer writes one log line, worded by whether the reply's code is
 * Ok.
 */
using Google.Protobuf;
using Zanvoria.Messages;

namespace Zanvoria.GameServer;

public sealed partial class GameServerHost
{
    private byte[] AnswerBattleStart(int peer, byte[] payload)
    {
        BattleStartReply reply;
        if (battles == null)
        {
            reply = new BattleStartReply { Code = ReplyCodes.NotLoggedIn, Text = "This server offers no battles" };
        }
        else
        {
            try
            {
                // The payload is parsed before Start is entered, so an unreadable request changes
                // nothing in the book.
                reply = battles.Start(peer, BattleStartRequest.Parser.ParseFrom(payload).Dungeon);
            }
            catch (InvalidProtocolBufferException)
            {
                reply = new BattleStartReply { Code = ReplyCodes.Malformed, Text = "The battle request could not be read" };
            }
        }
        Write(reply.Code == ReplyCodes.Ok
            ? $"Peer {peer} starts a battle in dungeon {reply.Dungeon}, seed {reply.Seed}"
            : $"Peer {peer}'s battle refused: {reply.Text}");
        return reply.ToByteArray();
    }

    private byte[] AnswerBattleReport(int peer, byte[] payload)
    {
        BattleReportReply reply;
        if (battles == null)
        {
            reply = new BattleReportReply { Code = ReplyCodes.NotLoggedIn, Text = "This server offers no battles" };
        }
        else
        {
            try
            {
                // Two layers can be malformed. If the request itself does not parse, Check is not
                // reached and the started battle stays; if only the report bytes inside it are
                // unreadable, Check has already removed the battle.
                reply = battles.Check(peer, BattleReportRequest.Parser.ParseFrom(payload).Report.ToByteArray());
            }
            catch (InvalidProtocolBufferException)
            {
                reply = new BattleReportReply { Code = ReplyCodes.Malformed, Text = "The battle report could not be read" };
            }
        }
        Write(reply.Code == ReplyCodes.Ok
            ? $"Peer {peer}'s battle report matches the replay: {(reply.Victory ? "victory" : "defeat")}, {reply.Gold} gold, {reply.Exp} exp"
            : $"Peer {peer}'s battle report refused: {reply.Text}");
        return reply.ToByteArray();
    }

    private void LoggedIn(int peer) => battles?.LoggedIn(peer);

    private void Forget(int peer) => battles?.Forget(peer);
}
