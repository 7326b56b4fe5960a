using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

/// <summary>
/// Claims a client cannot back: each is refused by the server (or, where the request has no say in the profile,
/// ignored), and the profile it keeps is the same afterwards, also for a server started again on its data.
/// </summary>
public class ForgedClaimTests
{
    private const string Account = "forger";

    // Each claim sends its request as a logged-in player whose profile is a new one, and gives the reply's code.
    private static readonly Dictionary<string, (Func<GameClient, int> Send, int Code)> Claims = new()
    {
        ["an item it cannot afford"] = (c => c.Ask(ScriptMessages.BuyItem, new BuyItemRequest { Item = 1002 }, BuyItemReply.Parser).Code,
            ReplyCodes.NotEnoughGold),
        ["an item the table lacks"] = (c => c.Ask(ScriptMessages.BuyItem, new BuyItemRequest { Item = 4242 }, BuyItemReply.Parser).Code,
            ReplyCodes.NoSuchItem),
        ["equipping an item it did not buy"] = (c => c.Ask(ScriptMessages.Equip, new EquipRequest { Role = 1001, Item = 1001 }, EquipReply.Parser).Code,
            ReplyCodes.NotOwned),
        ["equipping a hero it does not have"] = (c => c.Ask(ScriptMessages.Equip, new EquipRequest { Role = 9999, Item = 1001 }, EquipReply.Parser).Code,
            ReplyCodes.NoSuchItem),
        ["starting a locked dungeon"] = (c => c.Start(2).Code, ReplyCodes.Locked),
        // A victory in the locked dungeon, played on the client with a seed of its choosing, for no battle the server started.
        ["reporting a locked dungeon it never started"] = (c => c.Report(0, LockedDungeonReport(c)).Code, ReplyCodes.NotLoggedIn),
        // The heroes claimed at a higher level than stored: stronger figures than the server sent into the battle.
        ["reporting heroes stronger than stored"] = (c => c.Report(Stronger(c.Start(1), out byte[] report).Battle, report).Code, ReplyCodes.Mismatch),
        // A profile with levels and gold sent in place of the profile request: the server answers with its own.
        ["sending a profile of its own"] = (c => c.Ask(ScriptMessages.Profile, ForgedProfile(), ProfileReply.Parser).Code, ReplyCodes.Ok),
    };

    public static TheoryData<string> ClaimNames => [.. Claims.Keys];

    [Theory]
    [MemberData(nameof(ClaimNames))]
    public void A_claim_the_server_cannot_back_changes_nothing_it_keeps(string claim)
    {
        string data = Directory.CreateTempSubdirectory("zv-forged-").FullName;
        try
        {
            PlayerProfile before;
            string credential;
            using (var server = new ServerFixture(tablesFolder: TestTables.Folder, dataFolder: data))
            using (var client = new GameClient(server.Host))
            {
                LoginReply login = client.LogIn(Account);
                Assert.Equal(ReplyCodes.Ok, login.Code);
                credential = client.Credential;
                before = client.Profile();

                Assert.Equal(Claims[claim].Code, Claims[claim].Send(client));
                Assert.Equal(before, client.Profile());
            }
            using (var server = new ServerFixture(tablesFolder: TestTables.Folder, dataFolder: data))
            using (var client = new GameClient(server.Host))
            {
                LoginReply back = client.LogIn(Account, credential);
                Assert.Equal((ReplyCodes.Ok, before), (back.Code, back.Profile));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static byte[] LockedDungeonReport(GameClient client)
    {
        BattleStartReply real = client.Start(1);
        var forged = new BattleStartReply { Code = ReplyCodes.Ok, Dungeon = 2, Seed = 1, Battle = real.Battle };
        forged.Heroes.Add(real.Heroes);
        // The open battle of dungeon 1 is given up first, so the report has none to be taken for.
        Assert.Equal(ReplyCodes.Ok, client.Ask(ScriptMessages.BattleRetreat, new BattleRetreatRequest { Battle = real.Battle }, BattleRetreatReply.Parser).Code);
        return TestTables.Play(forged).ToBytes();
    }

    private static BattleStartReply Stronger(BattleStartReply start, out byte[] report)
    {
        Assert.Equal(ReplyCodes.Ok, start.Code);
        var claimed = start.Clone();
        foreach (BattleHero hero in claimed.Heroes)
        {
            hero.Attack *= 10;
            hero.Hp *= 10;
            hero.Defence *= 10;
        }
        report = TestTables.Play(claimed).ToBytes();
        return start;
    }

    private static PlayerProfile ForgedProfile()
    {
        var profile = new PlayerProfile { Account = Account, Gold = 1_000_000, Exp = 1_000_000 };
        profile.Heroes.Add(new HeroProfile { Role = 1001, Level = 50, Weapon = 1003 });
        profile.Unlocked.Add([1, 2, 3]);
        profile.Items.Add(1003);
        return profile;
    }
}
