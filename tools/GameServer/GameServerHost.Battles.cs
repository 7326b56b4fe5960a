/*
 * Turns battle payloads into encoded replies for the receive handler, and passes logins and
 * disconnects on to the BattleBook. A null battles field means no tables were loaded, and requests
 * are then refused with CodeNoBattle. Both answer methods decode, ask the book, log the outcome
 * and encode the reply, so even an undecodable payload gets an answer.
 */
using Google.Protobuf;
using Zanvoria.Battle.Rules;

namespace Zanvoria.GameServer;

public sealed partial class GameServerHost
{
    private byte[] AnswerBattleStart(int peer, byte[] payload)
    {
        BattleStartReply reply;
        if (battles == null)
        {
            reply = new BattleStartReply(BattleMessages.CodeNoBattle, "This server offers no battles", 0, 0, []);
        }
        else
        {
            try
            {
                reply = battles.Start(peer, BattleMessages.DecodeStartRequest(payload));
            }
            catch (InvalidProtocolBufferException)
            {
                reply = new BattleStartReply(BattleMessages.CodeMalformed, "The battle request could not be read", 0, 0, []);
            }
        }
        Write(reply.Code == BattleMessages.CodeOk
            ? $"Peer {peer} starts a battle in dungeon {reply.DungeonId}, seed {reply.Seed}"
            : $"Peer {peer}'s battle refused: {reply.Text}");
        return BattleMessages.EncodeStartReply(reply);
    }

    private byte[] AnswerBattleReport(int peer, byte[] payload)
    {
        BattleReportReply reply;
        if (battles == null)
        {
            reply = new BattleReportReply(BattleMessages.CodeNoBattle, "This server offers no battles", false, 0, 0);
        }
        else
        {
            try
            {
                // Decoding comes before the call, so a payload that fails here leaves the started
                // battle in place; report bytes that fail inside Check use it up.
                reply = battles.Check(peer, BattleMessages.DecodeReportRequest(payload));
            }
            catch (InvalidProtocolBufferException)
            {
                reply = new BattleReportReply(BattleMessages.CodeMalformed, "The battle report could not be read", false, 0, 0);
            }
        }
        // CodeOk means the replay agreed, not that the battle was won: a matching defeat logs 0
        // gold and 0 exp.
        Write(reply.Code == BattleMessages.CodeOk
            ? $"Peer {peer}'s battle report matches the replay: {(reply.Victory ? "victory" : "defeat")}, {reply.Gold} gold, {reply.Exp} exp"
            : $"Peer {peer}'s battle report refused: {reply.Text}");
        return BattleMessages.EncodeReportReply(reply);
    }

    /// <summary>
    /// Without battles this does nothing, and logins still succeed.
    /// </summary>
    private void LoggedIn(int peer) => battles?.LoggedIn(peer);

    private void Forget(int peer) => battles?.Forget(peer);
}
