/*
 * Holds one account's credentials, profile and battles in persistent state and answers requests
 * with a code, a text and an encoded message. A request that changes something edits state.State
 * in memory, then calls TryWrite, and reports success only when that returns true. The decoded
 * profile is cached beside its stored bytes, so code that replaces the cached one must also set
 * the bytes before writing. A battle starts in StartBattle, which records its seed and heroes, and
 * is closed through Settle by Report, by Retreat or by the next StartBattle.
 */
using System.Security.Cryptography;
using Google.Protobuf;
using Microsoft.Extensions.Logging;
using Orleans.Placement;
using Zanvoria.Battle.Rules;
using Zanvoria.Messages;
using BattleReportReply = Zanvoria.Messages.BattleReportReply;
using BattleStartReply = Zanvoria.Messages.BattleStartReply;

namespace Zanvoria.GameServer.Grains;

/// <summary>
/// One account. Calls are handled one at a time, so a battle's verdict is recorded and credited once however many
/// reports for it arrive together; every change is written before the answer goes out. A player's grain is made on
/// the silo of the gateway the player came through, so its calls stay in that process.
/// </summary>
[PreferLocalPlacement]
public sealed class PlayerGrain(
    [PersistentState("player", GameSilo.StorageName)] IPersistentState<PlayerState> state,
    BattleRules rules,
    GrainSettings settings,
    ILogger<PlayerGrain> log) : Grain, IPlayerGrain
{
    private const int MinPasswordLength = 8;

    /// <summary>
    /// Times of failed logins, oldest first. They live in memory only, so a new activation of the
    /// grain starts with none.
    /// </summary>
    private readonly Queue<DateTime> failures = new();
    /// <summary>
    /// Decoded form of state.State.Profile, filled by Current on first use. Null means decode
    /// again, which is how TryWrite drops a change that was not stored.
    /// </summary>
    private PlayerProfile? profile;

    private string Account => this.GetPrimaryKeyString();

    /// <summary>
    /// Empty stored bytes mean no profile was saved yet, so a starting one is built from the
    /// account name and the rules. It reaches the store only when a caller copies it into
    /// state.State.Profile and writes.
    /// </summary>
    private PlayerProfile Current => profile ??= state.State.Profile.Length == 0
        ? ProfileCredit.NewProfile(Account, rules)
        : PlayerProfile.Parser.ParseFrom(state.State.Profile);

    public async Task<LoginOutcome> Login(string credential, string password)
    {
        // For a new name neither argument is looked at: the account is made and the credential
        // issued here is what later logins can present.
        if (!state.State.Exists)
        {
            string issued = Secrets.NewCredential();
            // Only the hash goes into the state; the plain credential leaves once, in this answer.
            state.State.CredentialHashes.Add(Secrets.HashCredential(issued));
            state.State.CreatedUtc = DateTime.UtcNow;
            state.State.Profile = Current.ToByteArray();
            if (!await TryWrite())
            {
                return new LoginOutcome(ReplyCodes.Unavailable, "The account could not be made just now; try again", "", []);
            }
            log.LogInformation("Account \"{Account}\" made", Account);
            return new LoginOutcome(ReplyCodes.Ok, $"Welcome, {Account}!", issued, state.State.Profile);
        }
        DateTime now = DateTime.UtcNow;
        // The queue is in time order, so the loop can stop at the first failure still inside the
        // window.
        while (failures.Count > 0 && now - failures.Peek() > settings.LoginWindow)
        {
            failures.Dequeue();
        }
        // Checked before either secret, so an account at the limit refuses a correct credential or
        // password too.
        if (failures.Count >= settings.MaxLoginFailures)
        {
            // Time until the oldest failure leaves the window, rounded up: with a 60 s window and
            // an oldest failure 45.5 s ago, 14.5 s becomes 15. A failure exactly 60 s old is still
            // queued and gives 0, which the text raises to 1.
            int wait = (int)Math.Ceiling((settings.LoginWindow - (now - failures.Peek())).TotalSeconds);
            return new LoginOutcome(ReplyCodes.TooManyAttempts, $"Too many failed logins for \"{Account}\"; try again in {Math.Max(1, wait)} s", "", []);
        }
        if (credential.Length > 0 && Secrets.CredentialMatches(credential, state.State.CredentialHashes))
        {
            return new LoginOutcome(ReplyCodes.Ok, $"Welcome back, {Account}!", "", Current.ToByteArray());
        }
        if (password.Length > 0 && state.State.PasswordHash is { } hash && Secrets.PasswordMatches(password, hash, state.State.PasswordSalt!))
        {
            // A password login adds a credential for this device and leaves the earlier hashes in
            // place, so devices already known can still log in.
            string issued = Secrets.NewCredential();
            state.State.CredentialHashes.Add(Secrets.HashCredential(issued));
            if (!await TryWrite())
            {
                return new LoginOutcome(ReplyCodes.Unavailable, "The login could not be recorded just now; try again", "", []);
            }
            return new LoginOutcome(ReplyCodes.Ok, $"Welcome back, {Account}! This device is now known.", issued, Current.ToByteArray());
        }
        // Attempts refused by the limit return earlier and are not queued, so retrying during the
        // wait does not lengthen it.
        failures.Enqueue(now);
        return new LoginOutcome(ReplyCodes.WrongCredential,
            $"The account \"{Account}\" already exists: log in from the device that made it, or with its password", "", []);
    }

    public async Task<ReplyOutcome> SetPassword(string password)
    {
        if (!state.State.Exists)
        {
            return Reply(new SetPasswordReply { Code = ReplyCodes.NotLoggedIn, Text = "Log in before setting a password" });
        }
        if (password.Length < MinPasswordLength)
        {
            return Reply(new SetPasswordReply { Code = ReplyCodes.PasswordRefused, Text = $"A password has at least {MinPasswordLength} characters" });
        }
        (state.State.PasswordHash, state.State.PasswordSalt) = Secrets.HashPassword(password);
        if (!await TryWrite())
        {
            return Reply(new SetPasswordReply { Code = ReplyCodes.Unavailable, Text = "The password could not be recorded just now; try again" });
        }
        return Reply(new SetPasswordReply { Code = ReplyCodes.Ok, Text = "Password set" });
    }

    /// <summary>
    /// An account without a stored profile gets the starting one here, and nothing is written.
    /// </summary>
    public Task<byte[]> Profile() => Task.FromResult(Current.ToByteArray());

    public async Task<ReplyOutcome> StartBattle(uint dungeon)
    {
        if (!state.State.Exists)
        {
            return Reply(StartRefusal(ReplyCodes.NotLoggedIn, "Log in before starting a battle"));
        }
        // WhyNotPlayable gives a reason whenever there is no catalog, so past this check
        // rules.Progression cannot be null.
        if (rules.WhyNotPlayable(dungeon) is { } why)
        {
            return Reply(StartRefusal(rules.Catalog == null ? ReplyCodes.NotLoggedIn : ReplyCodes.UnknownDungeon, "This dungeon cannot be fought: " + why));
        }
        ProgressionRules progression = rules.Progression!;
        if (!progression.IsOpen(Current, dungeon))
        {
            return Reply(StartRefusal(ReplyCodes.Locked, $"Dungeon {dungeon} is not open yet: win the dungeon before it first"));
        }
        // The figures are fixed at this moment. The same list goes into the record and the reply,
        // so client and replay work from equal numbers even if equipment changes during the
        // battle.
        var heroes = progression.BattleHeroes(Current)
            .Select(h => new HeroFigures(h.RoleId, h.Stats.HpMax, h.Stats.MpMax, h.Stats.Attack, h.Stats.Defence, h.Stats.Speed))
            .ToList();
        if (heroes.Count == 0)
        {
            return Reply(StartRefusal(ReplyCodes.NotLoggedIn, "The server's tables have none of this account's heroes"));
        }
        // An open battle left behind is given up: one battle at a time per account.
        foreach (BattleRecord open in state.State.Battles.Values.Where(b => !b.Settled))
        {
            // Settle alters the record and not the dictionary, so the enumeration stays valid. The
            // single write below stores this together with the new battle.
            Settle(open, new BattleReportReply { Code = ReplyCodes.NotLoggedIn, Text = "The battle was given up for a new one" });
        }
        var record = new BattleRecord
        {
            Id = NewBattleId(),
            Dungeon = dungeon,
            Seed = settings.BattleSeed ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)),
            Heroes = heroes,
            StartedUtc = DateTime.UtcNow,
        };
        state.State.Battles[record.Id] = record;
        if (!await TryWrite())
        {
            return Reply(StartRefusal(ReplyCodes.Unavailable, "The battle could not be recorded just now; try again"));
        }
        var reply = new BattleStartReply { Code = ReplyCodes.Ok, Dungeon = dungeon, Seed = record.Seed, Battle = record.Id };
        foreach (HeroFigures h in heroes)
        {
            reply.Heroes.Add(new BattleHero { Role = h.Role, Hp = h.Hp, Mp = h.Mp, Attack = h.Attack, Defence = h.Defence, Speed = h.Speed });
        }
        return Reply(reply);
    }

    public async Task<ReplyOutcome> Report(ulong battle, byte[] report)
    {
        // Battle 0 names the open battle. There is at most one, because StartBattle settles the
        // unsettled ones before it adds its own.
        BattleRecord? record = battle == 0
            ? state.State.Battles.Values.FirstOrDefault(b => !b.Settled)
            : state.State.Battles.GetValueOrDefault(battle);
        if (record == null)
        {
            return Reply(new BattleReportReply
            {
                Code = ReplyCodes.NotLoggedIn,
                Text = battle == 0 ? "No battle was started, so there is nothing to report" : $"No battle {battle} was started by this account",
            });
        }
        // A settled battle is not judged or credited again: the recorded verdict is decoded,
        // marked as repeated and sent with the profile as it is now, not as it was at settlement.
        if (record.Settled)
        {
            BattleReportReply recorded = BattleReportReply.Parser.ParseFrom(record.Verdict);
            recorded.Repeated = true;
            recorded.Profile = Current;
            return Reply(recorded);
        }
        // Dungeon, seed and heroes come from the record; only the report bytes are the client's.
        // Calls to this grain do not interleave, so no other request can settle the record during
        // this await.
        Verdict verdict = await GrainFactory.GetGrain<IBattleVerifierGrain>(0).Verify(record.Dungeon, record.Seed, record.Heroes, report);
        DungeonRule dungeon = rules.Catalog!.Dungeons[record.Dungeon];
        BattleReportReply reply;
        if (!verdict.Readable)
        {
            reply = new BattleReportReply { Code = ReplyCodes.Malformed, Text = "The battle report cannot be read: " + verdict.Problem };
        }
        else if (!verdict.Matches)
        {
            reply = new BattleReportReply
            {
                Code = ReplyCodes.Mismatch,
                Text = "The battle report does not match the server's replay: " + verdict.Problem,
                Victory = verdict.Victory,
            };
        }
        else
        {
            reply = new BattleReportReply
            {
                Code = ReplyCodes.Ok,
                Text = verdict.Victory ? $"Victory in {dungeon.Name}!" : $"Defeated in {dungeon.Name}.",
                Victory = verdict.Victory,
            };
            // Only a matching report, won or lost, reaches this step. The reply is passed in
            // before Settle encodes it, so whatever Apply sets on it is recorded as well.
            profile = ProfileCredit.Apply(rules, Current, record.Dungeon, verdict, reply);
        }
        // Unreadable and mismatching reports settle the battle too, so a second report for it gets
        // the recorded refusal. This must come before reply.Profile is set, which keeps the
        // profile out of the stored verdict.
        Settle(record, reply);
        state.State.Profile = Current.ToByteArray();
        if (!await TryWrite())
        {
            // Nothing was recorded: the battle stays open and the profile as it was, so the report can come again.
            return Reply(new BattleReportReply { Code = ReplyCodes.Unavailable, Text = "The verdict could not be recorded just now; report again" });
        }
        // Runs after the write, so the removals are in memory until the next successful write
        // stores them.
        Prune();
        reply.Profile = Current;
        return Reply(reply);
    }

    /// <summary>
    /// Change runs these delegates only once it has found the progression rules, which is what the
    /// null-forgiving operator relies on.
    /// </summary>
    public Task<ReplyOutcome> BuyItem(uint item) => Change(p => rules.Progression!.Buy(p, item),
        o => new BuyItemReply { Code = o.Code, Text = o.Text, Profile = o.Profile }.ToByteArray());

    public Task<ReplyOutcome> Equip(uint role, uint item, string slot) => Change(p => rules.Progression!.Equip(p, role, item, slot),
        o => new EquipReply { Code = o.Code, Text = o.Text, Profile = o.Profile }.ToByteArray());

    /// <summary>
    /// The day passed to the rules is the count of whole UTC days since the Unix epoch: 36 hours
    /// after it is 1.5, cut to 1. It therefore changes at midnight UTC.
    /// </summary>
    public Task<ReplyOutcome> AdReward() => Change(
        p => rules.Progression!.CreditAd(p, (int)(DateTime.UtcNow - DateTime.UnixEpoch).TotalDays),
        o => new AdRewardReply { Code = o.Code, Text = o.Text, Gold = o.Done ? rules.Progression!.Catalog.Settings.AdGold : 0, Profile = o.Profile }.ToByteArray());

    public async Task<ReplyOutcome> Retreat(ulong battle)
    {
        BattleRecord? record = battle == 0
            ? state.State.Battles.Values.FirstOrDefault(b => !b.Settled)
            : state.State.Battles.GetValueOrDefault(battle);
        // Unlike Report, a settled battle is refused here and not answered from its record.
        if (record == null || record.Settled)
        {
            return Reply(new BattleRetreatReply { Code = ReplyCodes.NotLoggedIn, Text = "No such battle is open" });
        }
        // A report arriving after the retreat is answered with this recorded text, marked as
        // repeated.
        Settle(record, new BattleReportReply { Code = ReplyCodes.NotLoggedIn, Text = "The battle was given up" });
        if (!await TryWrite())
        {
            return Reply(new BattleRetreatReply { Code = ReplyCodes.Unavailable, Text = "The retreat could not be recorded just now; try again" });
        }
        return Reply(new BattleRetreatReply { Code = ReplyCodes.Ok, Text = "Battle given up" });
    }

    // A progression request: refused without tables or login, otherwise the rules' answer, written before it goes out.
    private async Task<ReplyOutcome> Change(Func<PlayerProfile, ProgressionOutcome> change, Func<ProgressionOutcome, byte[]> encode)
    {
        if (!state.State.Exists || rules.Progression == null)
        {
            var refusal = new ProgressionOutcome(ReplyCodes.NotLoggedIn, state.State.Exists ? "This server has no shop" : "Log in first", Current);
            return new ReplyOutcome(refusal.Code, refusal.Text, encode(refusal));
        }
        ProgressionOutcome outcome = change(Current);
        // A refused change skips the write and leaves the cached profile alone.
        if (outcome.Done)
        {
            profile = outcome.Profile;
            state.State.Profile = profile.ToByteArray();
            if (!await TryWrite())
            {
                // TryWrite has cleared the cache, so Current decodes state.State again and, after
                // a successful read-back, the answer carries the stored profile.
                outcome = new ProgressionOutcome(ReplyCodes.Unavailable, "The change could not be recorded just now; try again", Current);
            }
        }
        return new ReplyOutcome(outcome.Code, outcome.Text, encode(outcome));
    }

    private static void Settle(BattleRecord record, BattleReportReply verdict)
    {
        // Changes memory only; the caller has to write. The verdict is encoded at once, so later
        // edits to the message do not reach the record.
        record.Settled = true;
        record.Verdict = verdict.ToByteArray();
    }

    // Drops the oldest settled battles past the kept number; their reports are then refused as unknown.
    private void Prune()
    {
        // Open battles are left out and never dropped. With 33 settled and 32 kept, the loop runs
        // once and removes the oldest start; with 32 or fewer it does not run.
        var settled = state.State.Battles.Values.Where(b => b.Settled).OrderBy(b => b.StartedUtc).ToList();
        for (int i = 0; i < settled.Count - settings.KeptSettledBattles; i++)
        {
            state.State.Battles.Remove(settled[i].Id);
        }
    }

    // Random and 63 bits wide: never 0 (which names the open battle), never one this account already has.
    private ulong NewBattleId()
    {
        ulong id;
        do
        {
            // The shift clears the top bit, so ids stay below 2^63. Raw values 0 and 1 both become
            // 0 and are drawn again.
            id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) >> 1;
        }
        while (id == 0 || state.State.Battles.ContainsKey(id));
        return id;
    }

    // On a failed write the change is undone by reading back what is stored; when even that fails, the activation
    // goes, and the next call starts again from the store.
    private async Task<bool> TryWrite()
    {
        try
        {
            await state.WriteStateAsync();
            return true;
        }
        catch (Exception e)
        {
            log.LogError(e, "The state of \"{Account}\" could not be written", Account);
        }
        // Without this, Current would go on serving the profile that was not stored.
        profile = null;
        try
        {
            await state.ReadStateAsync();
        }
        catch (Exception e)
        {
            log.LogError(e, "The state of \"{Account}\" could not be read back", Account);
            // The state in memory may still hold the failed change, so the activation is given up
            // and a later one loads from the store.
            DeactivateOnIdle();
        }
        return false;
    }

    private static BattleStartReply StartRefusal(int code, string text) => new() { Code = code, Text = text };

    /// <summary>
    /// Code and text are repeated beside the encoded message, so they can be read without decoding
    /// it.
    /// </summary>
    private static ReplyOutcome Reply(BattleStartReply m) => new(m.Code, m.Text, m.ToByteArray());

    private static ReplyOutcome Reply(BattleReportReply m) => new(m.Code, m.Text, m.ToByteArray());

    private static ReplyOutcome Reply(BattleRetreatReply m) => new(m.Code, m.Text, m.ToByteArray());

    private static ReplyOutcome Reply(SetPasswordReply m) => new(m.Code, m.Text, m.ToByteArray());
}
