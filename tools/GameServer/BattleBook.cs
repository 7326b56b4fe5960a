/*
 * Starts battles and judges their reports, holding at most one unsettled battle per peer. A peer
 * has to pass through LoggedIn before Start accepts it; Start then picks a seed and heroes, stores
 * them and puts the same values in its reply, and Check takes that entry out again and replays the
 * fight from it. Load builds the instance from the tables, and Forget drops what is held for a
 * peer. The gate lock covers only the two peer collections: table lookups and the replay run
 * outside it.
 */
using System.Security.Cryptography;
using ZanBattle;
using Zanvoria.Battle.Rules;
using Zanvoria.Messages;

namespace Zanvoria.GameServer;

/// <summary>
/// The server's side of battles: the battle tables it replays with, the heroes it sends, and per connected
/// peer the battle it started, so a report is checked against the server's own dungeon, seed and heroes and
/// never against what the report says of them. Used from the network library's threads, under one lock.
/// </summary>
internal sealed class BattleBook
{
    private static readonly uint[] HeroRoles = [1001, 1002];

    private readonly object gate = new();
    private readonly Dictionary<int, StartedBattle> started = new();
    private readonly HashSet<int> loggedIn = new();
    /// <summary>
    /// Null makes Start draw a random seed for each battle; a value gives every battle that same
    /// seed.
    /// </summary>
    private readonly ulong? fixedSeed;

    private BattleBook(BattleContent content, ulong? fixedSeed)
    {
        Content = content;
        this.fixedSeed = fixedSeed;
    }

    public BattleContent Content { get; }

    /// <summary>The battles of <paramref name="settings"/>' tables, or null (the reason written) when there are none.</summary>
    public static BattleBook? Load(GameServerSettings settings, Action<string> write)
    {
        if (settings.TablesFolder == null)
        {
            return null;
        }
        // Only an IOException turns into "no battles" and a null result; an exception of another
        // type reaches the caller.
        try
        {
            var content = BattleContent.Load(settings.TablesFolder);
            write($"Battle tables: {content.Catalog.Dungeons.Count} dungeons from {settings.TablesFolder}Tables/");
            return new BattleBook(content, settings.BattleSeed);
        }
        catch (IOException e)
        {
            write($"No battles: {e.Message}");
            return null;
        }
    }

    public void LoggedIn(int peer)
    {
        lock (gate)
        {
            loggedIn.Add(peer);
        }
    }

    public void Forget(int peer)
    {
        lock (gate)
        {
            loggedIn.Remove(peer);
            started.Remove(peer);
        }
    }

    /// <summary>
    /// The map is written only after the last check, so a refused start leaves the peer's earlier
    /// battle in place, still open to a report.
    /// </summary>
    public BattleStartReply Start(int peer, uint dungeonId)
    {
        lock (gate)
        {
            if (!loggedIn.Contains(peer))
            {
                return Refusal(ReplyCodes.NotLoggedIn, "Log in before starting a battle");
            }
        }
        if (Content.WhyNotPlayable(dungeonId) is { } why)
        {
            return Refusal(ReplyCodes.UnknownDungeon, "This dungeon cannot be fought: " + why);
        }
        var heroes = new List<HeroEntry>();
        foreach (uint role in HeroRoles)
        {
            // A role the tables lack is skipped, so a battle can start with one hero; only an
            // empty list is refused.
            if (Content.Catalog.Roles.TryGetValue(role, out RoleRule? rule))
            {
                heroes.Add(new HeroEntry(role, rule.Stats));
            }
        }
        if (heroes.Count == 0)
        {
            return Refusal(ReplyCodes.NotLoggedIn, "The server's tables have no heroes");
        }
        ulong seed = fixedSeed ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        lock (gate)
        {
            // The indexer overwrites, so a second start replaces the peer's first battle and only
            // the latest can be reported.
            started[peer] = new StartedBattle(dungeonId, seed, heroes);
        }
        var reply = new BattleStartReply { Code = ReplyCodes.Ok, Dungeon = dungeonId, Seed = seed };
        reply.Heroes.AddRange(heroes.Select(h => h.ToMessage()));
        return reply;
    }

    /// <summary>Checks a report against the peer's started battle; the battle is over either way.</summary>
    public BattleReportReply Check(int peer, byte[] reportBytes)
    {
        StartedBattle? battle;
        lock (gate)
        {
            // Looking up and removing in one step under the lock means that of two reports for one
            // battle only the first is judged. The entry is gone before the bytes are parsed, so
            // an unreadable report also uses the battle up.
            if (started.Remove(peer, out battle) == false)
            {
                return Verdict(ReplyCodes.NotLoggedIn, "No battle was started, so there is nothing to report", false, 0, 0);
            }
        }
        BattleReport report;
        try
        {
            report = BattleReport.FromBytes(reportBytes);
        }
        catch (FormatException e)
        {
            return Verdict(ReplyCodes.Malformed, "The battle report cannot be read: " + e.Message, false, 0, 0);
        }
        ReplayVerdict verdict = BattleReplay.Check(Content.Catalog, battle.DungeonId, battle.Seed, battle.Heroes, report);
        if (!verdict.Matches)
        {
            return Verdict(ReplyCodes.Mismatch, "The battle report does not match the server's replay: " + verdict.Problem, verdict.Victory, 0, 0);
        }
        // This indexer throws on an unknown id; Start stores a battle only after WhyNotPlayable
        // has raised no objection to its dungeon.
        DungeonRule dungeon = Content.Catalog.Dungeons[battle.DungeonId];
        return verdict.Victory
            ? Verdict(ReplyCodes.Ok, $"Victory in {dungeon.Name}!", true, dungeon.RewardGold, dungeon.RewardExp)
            : Verdict(ReplyCodes.Ok, $"Defeated in {dungeon.Name}.", false, 0, 0);
    }

    private static BattleStartReply Refusal(int code, string text) => new() { Code = code, Text = text };

    private static BattleReportReply Verdict(int code, string text, bool victory, int gold, int exp) =>
        new() { Code = code, Text = text, Victory = victory, Gold = gold, Exp = exp };

    private sealed record StartedBattle(uint DungeonId, ulong Seed, IReadOnlyList<HeroEntry> Heroes);
}
