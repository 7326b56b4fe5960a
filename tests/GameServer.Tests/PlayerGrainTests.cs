/*
 * Calls player grains directly in a test cluster, with no gateway or client between, to check
 * credentials, the settling of battles and the survival of state. The cluster is shared by the
 * tests of the class, so each one works on freshly named accounts. Most begin with a helper that
 * logs in, starts a battle and plays it out locally, which leaves a report ready to be sent,
 * repeated or misused.
 */
using Zanvoria.GameServer.Grains;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class PlayerGrainTests(GrainCluster cluster) : IClassFixture<GrainCluster>
{
    /// <summary>
    /// The letter and 12 hexadecimal digits make 13 characters, within the 1 to 32 an account name
    /// may have.
    /// </summary>
    private static string NewName() => "p" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>
    /// Leaves the battle open: the report is worked out from the start reply but not sent, so the
    /// caller decides who reports it and when. The account must be new, as the login passes no
    /// credential.
    /// </summary>
    private async Task<(IPlayerGrain Player, BattleStartReply Start, byte[] Report)> Started(string account)
    {
        IPlayerGrain player = cluster.Grains.GetGrain<IPlayerGrain>(account);
        await player.Login("", "");
        BattleStartReply start = BattleStartReply.Parser.ParseFrom((await player.StartBattle(1)).Reply);
        Assert.Equal(ReplyCodes.Ok, start.Code);
        return (player, start, TestTables.Play(start).ToBytes());
    }

    private static PlayerProfile ProfileOf(byte[] bytes) => PlayerProfile.Parser.ParseFrom(bytes);

    [Fact]
    public async Task The_first_login_makes_the_account_and_later_ones_need_the_credential_up_to_the_limit()
    {
        IPlayerGrain player = cluster.Grains.GetGrain<IPlayerGrain>(NewName());
        LoginOutcome made = await player.Login("", "");
        Assert.Equal(ReplyCodes.Ok, made.Code);
        Assert.True(made.IssuedCredential.Length >= 40);

        Assert.Equal(ReplyCodes.WrongCredential, (await player.Login("", "")).Code);
        // The right credential is used twice, once to check the code and once to check that no
        // second credential is issued.
        Assert.Equal((ReplyCodes.Ok, ""), ((await player.Login(made.IssuedCredential, "")).Code, (await player.Login(made.IssuedCredential, "")).IssuedCredential));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(ReplyCodes.WrongCredential, (await player.Login("wrong", "")).Code);
        }
        // Three logins have been refused by now, one with an empty credential and two with a wrong
        // one, so even the right credential is turned away.
        Assert.Equal(ReplyCodes.TooManyAttempts, (await player.Login(made.IssuedCredential, "")).Code);
    }

    [Fact]
    public async Task Concurrent_and_repeated_reports_of_one_battle_credit_it_once()
    {
        var (player, givenUp, givenUpReport) = await Started(NewName());
        long before = ProfileOf(await player.Profile()).Gold;
        // Starting a second battle gives up the one that the helper left open.
        BattleStartReply start = BattleStartReply.Parser.ParseFrom((await player.StartBattle(1)).Reply);
        byte[] report = TestTables.Play(start).ToBytes();

        // The calls are all started before any is awaited, so the reports reach the grain while
        // others are still pending.
        ReplyOutcome[] outcomes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => player.Report(start.Battle, report)));

        var replies = outcomes.Select(o => BattleReportReply.Parser.ParseFrom(o.Reply)).ToList();
        Assert.All(replies, r => Assert.Equal(ReplyCodes.Ok, r.Code));
        // Every reply is Ok, but exactly one may be the first verdict and the other 19 must be
        // marked as repeated.
        Assert.Single(replies, r => !r.Repeated);
        // The victory is worth 100 gold. Crediting all 20 reports would have added 2000.
        Assert.Equal(before + 100, ProfileOf(await player.Profile()).Gold);
        // The battle given up for the newer one is settled: its report credits nothing.
        Assert.Equal(ReplyCodes.NotLoggedIn, BattleReportReply.Parser.ParseFrom((await player.Report(givenUp.Battle, givenUpReport)).Reply).Code);
        Assert.Equal(before + 100, ProfileOf(await player.Profile()).Gold);
    }

    [Fact]
    public async Task Reports_of_unknown_foreign_or_given_up_battles_are_refused()
    {
        var (owner, start, report) = await Started(NewName());
        var (thief, _, _) = await Started(NewName());
        long thiefGold = ProfileOf(await thief.Profile()).Gold;

        // A battle that is not open for this player is answered with NotLoggedIn, even though the
        // player has logged in. The same code is expected for a foreign, an unknown and a
        // retreated battle.
        Assert.Equal(ReplyCodes.NotLoggedIn, BattleReportReply.Parser.ParseFrom((await thief.Report(start.Battle, report)).Reply).Code);
        Assert.Equal(ReplyCodes.NotLoggedIn, BattleReportReply.Parser.ParseFrom((await owner.Report(12345, report)).Reply).Code);
        Assert.Equal(ReplyCodes.Ok, BattleRetreatReply.Parser.ParseFrom((await owner.Retreat(start.Battle)).Reply).Code);
        // This is the owner's own valid report, so the retreat just before is what makes it
        // refused.
        Assert.Equal(ReplyCodes.NotLoggedIn, BattleReportReply.Parser.ParseFrom((await owner.Report(start.Battle, report)).Reply).Code);
        Assert.Equal(thiefGold, ProfileOf(await thief.Profile()).Gold);
    }

    [Fact]
    public async Task Players_state_survives_the_stop_of_the_silo_they_lived_on()
    {
        var players = new List<(string Name, BattleStartReply Start, byte[] Report, long Gold)>();
        for (int i = 0; i < 12; i++)
        {
            string name = NewName();
            var (player, start, report) = await Started(name);
            // The report is settled before the silo stops, so both the gold and the memory of the
            // battle have to survive.
            await player.Report(start.Battle, report);
            players.Add((name, start, report, ProfileOf(await player.Profile()).Gold));
        }

        // A silo that is not the one the test's client talks through; about half of the players lived there.
        await cluster.Cluster.StopSiloAsync(cluster.Cluster.SecondarySilos[0]);
        // A replacement brings the shared cluster back to its number of silos for the tests that
        // follow.
        await cluster.Cluster.StartAdditionalSiloAsync();

        foreach (var (name, start, report, gold) in players)
        {
            IPlayerGrain again = cluster.Grains.GetGrain<IPlayerGrain>(name);
            Assert.Equal(gold, ProfileOf(await again.Profile()).Gold);
            // Gold alone would not show that the settled battle was kept. If it had been
            // forgotten, this report could not come back as repeated.
            Assert.True(BattleReportReply.Parser.ParseFrom((await again.Report(start.Battle, report)).Reply).Repeated);
        }
    }
}
