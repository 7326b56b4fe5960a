/*
 * Receives the clients' script messages, has the player grains work out the answers and sends them
 * back. OnReceive runs on the network library's thread, where it filters traffic, returns echoes
 * and puts the rest on the session's queue; from there Answer picks the handler by message name
 * and Send frames the result. Handlers take the account from the session, which only a successful
 * AnswerLogin sets, so the others refuse until then. Each queued request holds one count of
 * inFlight, which Stop waits on before it stops the network server.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Zanvoria.GameServer.Gateway;
using Zanvoria.GameServer.Grains;
using Zanvoria.GameServer.Operations;
using Zanvoria.Messages;

namespace Zanvoria.GameServer;

public sealed partial class GameServerHost
{
    /// <summary>
    /// The checks run from cheapest to dearest: echo bytes, frame, protocol, session, name, and
    /// last the drain count. Malformed frames, other protocols and unknown names are counted as
    /// refusals and get no reply.
    /// </summary>
    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        Metrics.Message();
        int start = reader.UserDataOffset;
        int size = reader.UserDataSize;
        // An echo, sent back as it came, is recognised from its bytes, without reading a name or payload out.
        if (IsEcho(reader.RawData.AsSpan(start, size)) && peer.Tag is ClientSession idle && idle.TrySendNow(reader.RawData, start, size))
        {
            // When TrySendNow declines, the message falls through to the full read below and is
            // queued there as an ordinary echo.
            return;
        }
        if (!WireFrame.TryRead(reader, out WireFrame frame, out string error))
        {
            refusals.Count(RefusalKind.Malformed, (peer, error), e => $"from peer {e.peer.Id} ({e.peer}): {e.error}");
            return;
        }
        if (frame.Protocol != WireFrame.ScriptProtocol)
        {
            refusals.Count(RefusalKind.NativeMessage, (peer, frame), e => $"\"{e.frame.Name}\" of {e.frame.Payload.Length} bytes from peer {e.peer.Id}");
            return;
        }
        if (peer.Tag is not ClientSession session)
        {
            // OnConnected puts the session in Tag; without one there is no queue to keep answers
            // in order, so the message is dropped.
            return;
        }
        if (frame.Name == ScriptMessages.Echo)
        {
            // The very bytes that came in go back out, after the answers to what came before them: at once when
            // none is still being worked out, else copied and queued behind them.
            if (session.TrySendNow(reader.RawData, start, size))
            {
                return;
            }
            // The reader is recycled once this handler returns (AutoRecycle is on), so the queued
            // send needs its own copy of the bytes.
            byte[] echo = reader.RawData.AsSpan(start, size).ToArray();
            session.Enqueue(() =>
            {
                peer.Send(echo, DeliveryMethod.ReliableOrdered);
                server.TriggerUpdate();
                return Task.CompletedTask;
            });
            return;
        }
        if (!ScriptMessages.Answered.Contains(frame.Name))
        {
            refusals.Count(RefusalKind.UnknownMessage, (peer, frame), e => $"\"{e.frame.Name}\" from peer {e.peer.Id}");
            return;
        }
        // The count starts at 1, and Stop signals that one away. While other requests are still
        // running, new ones can join; once the count reaches zero TryAddCount returns false and
        // the message is dropped without a reply. Each success here must be matched by exactly one
        // Signal, which the finally below gives.
        if (!inFlight.TryAddCount())
        {
            return;
        }
        session.Enqueue(async () =>
        {
            try
            {
                // A request that arrives while the silo is starting waits here, and so do those
                // queued behind it in the session. If the start failed, this await throws and the
                // client is told the server is unavailable.
                await siloStarted;
                await Answer(session, frame);
            }
            catch (Exception e)
            {
                // A silo gone or a store away: the client is told to try again, and nothing was recorded for it.
                log.LogError(e, "Peer {Peer}'s \"{Name}\" failed", session.Peer.Id, frame.Name);
                if (!session.Closed)
                {
                    Send(session.Peer, frame.Name + "Reply", Unavailable());
                }
            }
            finally
            {
                // Signalled on failure too; a count left over would make Stop wait out its whole
                // DrainTimeout.
                inFlight.Signal();
            }
        });
    }

    // A script message named Echo whose payload count fits the bytes after it: what TryRead would read as one.
    private static bool IsEcho(ReadOnlySpan<byte> data)
    {
        // The layout checked is one protocol byte, a little-endian name length at 1, the four name
        // bytes at 5, a payload count at 9 and the payload from 13. The length test comes first,
        // so the reads after it stay inside the data.
        ReadOnlySpan<byte> name = "Echo"u8;
        const int payloadCountAt = 1 + 4 + 4;
        if (data.Length < payloadCountAt + 4 || data[0] != WireFrame.ScriptProtocol
            || BinaryPrimitives.ReadInt32LittleEndian(data[1..]) != name.Length || !data.Slice(5, name.Length).SequenceEqual(name))
        {
            return false;
        }
        int payload = BinaryPrimitives.ReadInt32LittleEndian(data[payloadCountAt..]);
        // In a 15-byte message the payload may be 0 to 2 bytes, as 15 - 9 - 4 = 2. Subtracting
        // from the length rather than adding to the count keeps a count near int.MaxValue from
        // overflowing; bytes left after the payload are accepted.
        return payload >= 0 && payload <= data.Length - payloadCountAt - 4;
    }

    private async Task Answer(ClientSession session, WireFrame frame)
    {
        // OnReceive lets through only names in ScriptMessages.Answered, and the last arm takes
        // whatever the others do not name. A name added to that set therefore needs its own arm
        // here, or it would be handled as an ad reward.
        var (name, reply) = frame.Name switch
        {
            ScriptMessages.Login => (ScriptMessages.LoginReply, await AnswerLogin(session, frame.Payload)),
            ScriptMessages.SetPassword => (ScriptMessages.SetPasswordReply, await AnswerSetPassword(session, frame.Payload)),
            ScriptMessages.Profile => (ScriptMessages.ProfileReply, await AnswerProfile(session)),
            ScriptMessages.BattleStart => (ScriptMessages.BattleStartReply, await AnswerBattleStart(session, frame.Payload)),
            ScriptMessages.BattleReport => (ScriptMessages.BattleReportReply, await AnswerBattleReport(session, frame.Payload)),
            ScriptMessages.BattleRetreat => (ScriptMessages.BattleRetreatReply, await AnswerRetreat(session, frame.Payload)),
            ScriptMessages.BuyItem => (ScriptMessages.BuyItemReply, await AnswerChange(session, frame.Payload, BuyItemRequest.Parser,
                (player, r) => player.BuyItem(r.Item), (code, text) => new BuyItemReply { Code = code, Text = text })),
            ScriptMessages.Equip => (ScriptMessages.EquipReply, await AnswerChange(session, frame.Payload, EquipRequest.Parser,
                (player, r) => player.Equip(r.Role, r.Item, r.Slot), (code, text) => new EquipReply { Code = code, Text = text })),
            _ => (ScriptMessages.AdRewardReply, await AnswerChange(session, frame.Payload, AdRewardRequest.Parser,
                (player, _) => player.AdReward(), (code, text) => new AdRewardReply { Code = code, Text = text })),
        };
        // The client may have disconnected during the awaits above; the grain's work stands, and
        // only the reply is dropped.
        if (!session.Closed)
        {
            Send(session.Peer, name, reply);
        }
    }

    // Every reply has its code in field 1 and its text in field 2, so one encoding serves them all.
    private static byte[] Unavailable() =>
        new LoginReply { Code = ReplyCodes.Unavailable, Text = "The game server is busy just now; try again" }.ToByteArray();

    /// <summary>
    /// StartSilo sets grains and Stop clears it, so call this only from queued work that has
    /// awaited siloStarted. Each call counts as one grain call in the metrics, so fetch the grain
    /// once per request.
    /// </summary>
    private IPlayerGrain Player(string account)
    {
        Metrics.GrainCall();
        return grains!.GetGrain<IPlayerGrain>(account);
    }

    private async Task<byte[]> AnswerLogin(ClientSession session, byte[] payload)
    {
        LoginRequest request;
        try
        {
            request = LoginRequest.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            Write($"Unreadable login request from peer {session.Peer.Id}");
            return new LoginReply { Code = ReplyCodes.Malformed, Text = "The login request could not be read" }.ToByteArray();
        }
        if (!ScriptMessages.IsValidAccount(request.Account))
        {
            return new LoginReply
            {
                Code = ReplyCodes.BadAccount,
                Text = $"An account name is 1 to {ScriptMessages.MaxAccountLength} characters without control characters",
            }.ToByteArray();
        }
        // Asked before the grain, so an address that has to wait costs no grain call and its
        // password is not tried. The wait goes by address, whatever account is named.
        int wait = throttle.WaitSeconds(session.Peer.Address);
        if (wait > 0)
        {
            return new LoginReply { Code = ReplyCodes.TooManyAttempts, Text = $"Too many failed logins from this address; try again in {wait} s" }.ToByteArray();
        }
        LoginOutcome outcome = await Player(request.Account).Login(request.Credential, request.Password);
        var reply = new LoginReply { Code = outcome.Code, Text = outcome.Text, Credential = outcome.IssuedCredential };
        if (outcome.Code != ReplyCodes.Ok)
        {
            // Only a wrong credential counts towards the address's limit; other refusals by the
            // grain do not.
            if (outcome.Code == ReplyCodes.WrongCredential)
            {
                throttle.Failed(session.Peer.Address);
            }
            Write($"Peer {session.Peer.Id}'s login as \"{request.Account}\" refused: {outcome.Text}");
            return reply.ToByteArray();
        }
        // OnDisconnected calls PlayerLeft once for a session that has an account, so a second
        // login on the same connection must not count as another join.
        if (session.Account == null)
        {
            Metrics.PlayerJoined();
        }
        // Set only after the grain has said Ok: a failed login leaves an earlier login on this
        // connection in force, while a successful one under another name switches the session to
        // that account.
        session.Account = request.Account;
        session.SessionNumber = Interlocked.Increment(ref lastSession);
        reply.Session = session.SessionNumber;
        reply.Profile = PlayerProfile.Parser.ParseFrom(outcome.Profile);
        Write($"Peer {session.Peer.Id} logged in as \"{request.Account}\", session {session.SessionNumber}");
        return reply.ToByteArray();
    }

    private async Task<byte[]> AnswerSetPassword(ClientSession session, byte[] payload)
    {
        if (session.Account == null)
        {
            return new SetPasswordReply { Code = ReplyCodes.NotLoggedIn, Text = "Log in before setting a password" }.ToByteArray();
        }
        SetPasswordRequest request;
        try
        {
            request = SetPasswordRequest.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            return new SetPasswordReply { Code = ReplyCodes.Malformed, Text = "The request could not be read" }.ToByteArray();
        }
        // The grain returns its reply already encoded, so the bytes go out as they are; Code and
        // Text come beside them for the log.
        ReplyOutcome outcome = await Player(session.Account).SetPassword(request.Password);
        Write($"Peer {session.Peer.Id} ({session.Account}) sets a password: {outcome.Text}");
        return outcome.Reply;
    }

    private async Task<byte[]> AnswerProfile(ClientSession session)
    {
        if (session.Account == null)
        {
            return new ProfileReply { Code = ReplyCodes.NotLoggedIn, Text = "Log in first" }.ToByteArray();
        }
        byte[] profile = await Player(session.Account).Profile();
        return new ProfileReply { Code = ReplyCodes.Ok, Profile = PlayerProfile.Parser.ParseFrom(profile) }.ToByteArray();
    }

    private async Task<byte[]> AnswerBattleStart(ClientSession session, byte[] payload)
    {
        if (session.Account == null)
        {
            return new BattleStartReply { Code = ReplyCodes.NotLoggedIn, Text = "Log in before starting a battle" }.ToByteArray();
        }
        BattleStartRequest request;
        try
        {
            request = BattleStartRequest.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            return new BattleStartReply { Code = ReplyCodes.Malformed, Text = "The battle request could not be read" }.ToByteArray();
        }
        ReplyOutcome outcome = await Player(session.Account).StartBattle(request.Dungeon);
        if (outcome.Code == ReplyCodes.Ok)
        {
            // Parsed only to fill the log line; the client gets the grain's bytes unchanged.
            BattleStartReply reply = BattleStartReply.Parser.ParseFrom(outcome.Reply);
            Write($"Peer {session.Peer.Id} ({session.Account}) starts battle {reply.Battle} in dungeon {reply.Dungeon}, seed {reply.Seed}");
        }
        else
        {
            Write($"Peer {session.Peer.Id}'s battle refused: {outcome.Text}");
        }
        return outcome.Reply;
    }

    private async Task<byte[]> AnswerBattleReport(ClientSession session, byte[] payload)
    {
        if (session.Account == null)
        {
            return new BattleReportReply { Code = ReplyCodes.NotLoggedIn, Text = "Log in before reporting a battle" }.ToByteArray();
        }
        BattleReportRequest request;
        try
        {
            request = BattleReportRequest.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            return new BattleReportReply { Code = ReplyCodes.Malformed, Text = "The battle report could not be read" }.ToByteArray();
        }
        // The battle is named by the request's own id and looked up under the session's account,
        // so the grain can recognise a report sent twice; Repeated then selects the log line that
        // says nothing was credited.
        ReplyOutcome outcome = await Player(session.Account).Report(request.Battle, request.Report.ToByteArray());
        if (outcome.Code == ReplyCodes.Ok)
        {
            BattleReportReply reply = BattleReportReply.Parser.ParseFrom(outcome.Reply);
            Write(reply.Repeated
                ? $"Peer {session.Peer.Id} ({session.Account}) repeats a settled battle's report: the recorded verdict again, nothing credited"
                : $"Peer {session.Peer.Id}'s battle report matches the replay: {(reply.Victory ? "victory" : "defeat")}, {reply.Gold} gold, {reply.Exp} exp");
        }
        else
        {
            Write($"Peer {session.Peer.Id}'s battle report refused: {outcome.Text}");
        }
        return outcome.Reply;
    }

    private async Task<byte[]> AnswerRetreat(ClientSession session, byte[] payload)
    {
        if (session.Account == null)
        {
            return new BattleRetreatReply { Code = ReplyCodes.NotLoggedIn, Text = "Log in first" }.ToByteArray();
        }
        BattleRetreatRequest request;
        try
        {
            request = BattleRetreatRequest.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            return new BattleRetreatReply { Code = ReplyCodes.Malformed, Text = "The request could not be read" }.ToByteArray();
        }
        // Whether the battle id can be retreated from is the grain's decision; the log line is
        // written for a refusal as well.
        ReplyOutcome outcome = await Player(session.Account).Retreat(request.Battle);
        Write($"Peer {session.Peer.Id} ({session.Account}) retreats: {outcome.Text}");
        return outcome.Reply;
    }

    // A shop, equipment or ad request: logged in, readable, then the player's grain answers.
    private async Task<byte[]> AnswerChange<TRequest>(ClientSession session, byte[] payload, MessageParser<TRequest> parser,
        Func<IPlayerGrain, TRequest, Task<ReplyOutcome>> ask, Func<int, string, IMessage> refuse) where TRequest : IMessage<TRequest>
    {
        if (session.Account == null)
        {
            // The caller's refuse builds the message, so a refusal has the same type as the reply
            // this request would otherwise get.
            return refuse(ReplyCodes.NotLoggedIn, "Log in first").ToByteArray();
        }
        TRequest request;
        try
        {
            request = parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            return refuse(ReplyCodes.Malformed, "The request could not be read").ToByteArray();
        }
        ReplyOutcome outcome = await ask(Player(session.Account), request);
        // The log names the action by the request type without its suffix: BuyItemRequest is
        // written as "BuyItem".
        Write($"Peer {session.Peer.Id} ({session.Account}) {typeof(TRequest).Name.Replace("Request", "", StringComparison.Ordinal)}: {outcome.Text}");
        return outcome.Reply;
    }

    // The reply goes out now rather than at the network library's next update, which would add up to one update
    // period to every request's round trip.
    private void Send(NetPeer peer, string name, byte[] payload)
    {
        // Replies go ReliableOrdered, as queued echoes do, so the client receives them in the
        // order the session's queue sent them.
        var writer = new NetDataWriter();
        new WireFrame(WireFrame.ScriptProtocol, name, payload).WriteTo(writer);
        peer.Send(writer, DeliveryMethod.ReliableOrdered);
        server.TriggerUpdate();
    }
}
