/*
 * Follows one player through the shop over a real connection: refused and accepted purchases,
 * wearing the bought item, fighting with it and collecting ad rewards until the cap. The steps
 * depend on each other, since the gold at login is the base for each later sum and the item has to
 * be bought before it is worn.
 */
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class ShopTests
{
    [Fact]
    public void Gold_buys_items_that_heroes_wear_and_ads_credit_gold_up_to_the_cap_and_all_of_it_is_kept()
    {
        using var server = new ServerFixture(tablesFolder: TestTables.Folder);
        using var client = new GameClient(server.Host);
        long gold = client.LogIn("buyer").Profile.Gold;

        BuyItemReply tooDear = client.Ask(ScriptMessages.BuyItem, new BuyItemRequest { Item = 1002 }, BuyItemReply.Parser);
        // The refusal still carries a profile, whose gold must be untouched.
        Assert.Equal((ReplyCodes.NotEnoughGold, gold), (tooDear.Code, tooDear.Profile.Gold));
        Assert.Equal(ReplyCodes.NoSuchItem, client.Ask(ScriptMessages.BuyItem, new BuyItemRequest { Item = 9 }, BuyItemReply.Parser).Code);
        BuyItemReply bought = client.Ask(ScriptMessages.BuyItem, new BuyItemRequest { Item = 1001 }, BuyItemReply.Parser);
        // Item 1001 costs 120 gold, which the final sum below takes off again.
        Assert.Equal((ReplyCodes.Ok, gold - 120), (bought.Code, bought.Profile.Gold));

        EquipReply worn = client.Ask(ScriptMessages.Equip, new EquipRequest { Role = 1001, Item = 1001 }, EquipReply.Parser);
        Assert.Equal((ReplyCodes.Ok, 1001u), (worn.Code, worn.Profile.Heroes.Single(h => h.Role == 1001).Weapon));
        // The item bought is already worn by role 1001, and asking for it on role 1002 is refused.
        Assert.Equal(ReplyCodes.NotOwned, client.Ask(ScriptMessages.Equip, new EquipRequest { Role = 1002, Item = 1001 }, EquipReply.Parser).Code);
        // The hero fights with what it wears.
        BattleStartReply start = client.Start(1);
        // The catalogue holds the role's bare attack, so a higher value in the battle must include
        // the weapon.
        Assert.True(start.Heroes.Single(h => h.Role == 1001).Attack > TestTables.Catalog.Roles[1001].Stats.Attack);

        var credits = new List<AdRewardReply>();
        // The bound of 30 makes a missing cap fail at the check below instead of looping forever.
        for (int i = 0; i < 30; i++)
        {
            AdRewardReply ad = client.Ask(ScriptMessages.AdReward, new AdRewardRequest(), AdRewardReply.Parser);
            credits.Add(ad);
            if (ad.Code != ReplyCodes.Ok)
            {
                break;
            }
        }
        // The loop stops at the first refusal, so the last entry must be the one that hit the cap.
        Assert.Equal(ReplyCodes.AdCapReached, credits[^1].Code);
        int credited = credits.Count(c => c.Code == ReplyCodes.Ok);
        Assert.True(credited > 0);
        // The profile is asked for afresh and must match the sum of the steps. Three ads of 50
        // gold, for example, would leave 30 more than at login.
        Assert.Equal(gold - 120 + credits.Where(c => c.Code == ReplyCodes.Ok).Sum(c => c.Gold), client.Profile().Gold);

        // A second connection that never logs in shows that the login of the first does not count
        // for it.
        using var notLoggedIn = new GameClient(server.Host);
        Assert.Equal(ReplyCodes.NotLoggedIn, notLoggedIn.Ask(ScriptMessages.AdReward, new AdRewardRequest(), AdRewardReply.Parser).Code);
    }
}
