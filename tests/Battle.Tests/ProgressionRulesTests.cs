/*
 * Pins the progression rules with worked figures: the starting profile, levels, hero figures,
 * dungeon unlocking, stars, purchases, equipment and rewarded ads. One rules object, loaded from
 * freshly built tables, serves the whole class. Each test makes its own profile, passes it to a
 * rule and reads the new profile from the result. A test of several steps must carry that returned
 * profile into the next call, because the one passed in keeps its old values.
 */
using ZanBattle;
using Zanvoria.Battle.Rules;
using Zanvoria.Messages;

namespace Zanvoria.Battle.Tests;

public class ProgressionRulesTests
{
    private static readonly ProgressionRules Rules = new(BattleContent.Load(GameTables.Build()).Progression);

    /// <summary>
    /// Two heroes of two standing in 3 rounds meets both star conditions of dungeon 1, so a victory
    /// with this tally earns 3 stars there.
    /// </summary>
    private static readonly BattleTally Flawless = new(Rounds: 3, HeroCount: 2, HeroesStanding: 2);

    private static PlayerProfile Fresh() => Rules.NewProfile("tester");

    /// <summary>
    /// Single throws if role 1001 is missing or listed twice, so the tests also rely on one entry
    /// per role.
    /// </summary>
    private static HeroProfile Aria(PlayerProfile profile) => profile.Heroes.Single(h => h.Role == 1001);

    [Fact]
    public void A_new_player_has_the_start_gold_two_heroes_at_level_1_and_only_the_first_dungeon_open()
    {
        PlayerProfile profile = Fresh();
        Assert.Equal(200, profile.Gold);
        Assert.Equal(new uint[] { 1001, 1002 }, profile.Heroes.Select(h => h.Role));
        // Weapon and armour 0 mean that nothing is worn.
        Assert.All(profile.Heroes, h => Assert.Equal((1, 0L, 0u, 0u), (h.Level, h.Exp, h.Weapon, h.Armour)));
        Assert.Equal(new uint[] { 1 }, profile.Unlocked);
        Assert.True(Rules.IsOpen(profile, 1));
        Assert.False(Rules.IsOpen(profile, 2));
    }

    // The level table: 40 experience fill level 1, 100 level 2, 180 level 3, … level 10 is the last.
    // Dungeon 1 gives 50 experience, dungeon 3 gives 200.
    [Theory]
    [InlineData(1, 0, 1u, 2, 10, true)]
    [InlineData(2, 0, 1u, 2, 50, false)]
    [InlineData(2, 60, 1u, 3, 10, true)]
    [InlineData(1, 0, 3u, 3, 60, true)]
    [InlineData(9, 1090, 1u, 10, 0, true)]
    [InlineData(10, 0, 3u, 10, 0, false)]
    public void Experience_fills_levels_and_carries_the_rest(int level, long exp, uint dungeon, int newLevel, long newExp, bool rose)
    {
        PlayerProfile profile = Fresh();
        Aria(profile).Level = level;
        Aria(profile).Exp = exp;
        // A new profile already has dungeon 1 open; any other dungeon has to be unlocked before
        // its victory is applied.
        if (dungeon != 1)
        {
            profile.Unlocked.Add(dungeon);
        }

        // One victory can fill several levels: from level 1 with 0, dungeon 3's 200 less 40 less
        // 100 leaves 60 at level 3. At level 10 nothing is carried: 1090 + 50 at level 9 ends as
        // level 10 with 0, and a hero already there stays at 0.
        BattleGain gain = Rules.ApplyVictory(profile, dungeon, Flawless);

        Assert.Equal((newLevel, newExp), (Aria(gain.Profile).Level, Aria(gain.Profile).Exp));
        // A rise of two levels must still report the level finally reached, here 3 and not only 2.
        Assert.Equal(rose, gain.LevelUps.Any(h => h.Role == 1001 && h.Level == newLevel));
        // The profile passed in must be untouched; only the returned one holds the gain.
        Assert.Equal((level, exp), (Aria(profile).Level, Aria(profile).Exp));
    }

    /// <summary>
    /// Two levels add 60 health, 10 attack, 4 defence and 1 speed. Equipment adds on top of that:
    /// weapon 1001 gives 8 attack at level 1 (52 to 60), while at level 3 weapon 1002 gives 18 (62
    /// to 80) and armour 2002 gives 15 defence (22 to 37).
    /// </summary>
    [Theory]
    [InlineData(1, 0u, 0u, 320, 52, 18, 14)]
    [InlineData(3, 0u, 0u, 380, 62, 22, 15)]
    [InlineData(1, 1001u, 0u, 320, 60, 18, 14)]
    [InlineData(3, 1002u, 2002u, 380, 80, 37, 15)]
    public void A_heros_figures_grow_with_its_level_and_what_it_wears(int level, uint weapon, uint armour, long hp, int attack, int defence, int speed)
    {
        UnitStats stats = Rules.HeroStats(new HeroProfile { Role = 1001, Level = level, Weapon = weapon, Armour = armour });
        Assert.Equal((hp, attack, defence, speed), (stats.HpMax, stats.Attack, stats.Defence, stats.Speed));
    }

    [Fact]
    public void Each_first_victory_opens_the_next_dungeon_once_and_the_last_opens_none()
    {
        PlayerProfile profile = Fresh();
        var opened = new List<uint>();
        foreach (uint dungeon in new uint[] { 1, 1, 2, 3 })
        {
            // Each dungeon must already be open when its turn comes, so this also proves that the
            // unlock before it took effect.
            Assert.True(Rules.IsOpen(profile, dungeon));
            BattleGain gain = Rules.ApplyVictory(profile, dungeon, Flawless);
            opened.Add(gain.Unlocked);
            profile = gain.Profile;
        }
        // 0 means nothing was opened: the second victory in dungeon 1 finds dungeon 2 open
        // already, and dungeon 3 has none after it.
        Assert.Equal(new uint[] { 2, 0, 3, 0 }, opened);
        Assert.Equal(new uint[] { 1, 2, 3 }, profile.Unlocked);
        Assert.Equal(new uint[] { 1, 2, 3 }, Rules.Catalog.DungeonOrder);
    }

    // Dungeon 1's rule: a star for no hero fallen, one for at most 6 rounds. Dungeon 3's: two heroes standing, at most 10 rounds.
    [Theory]
    [InlineData(1u, 5, 2, 3)]
    [InlineData(1u, 7, 2, 2)]
    [InlineData(1u, 5, 1, 2)]
    [InlineData(1u, 9, 1, 1)]
    [InlineData(3u, 10, 2, 3)]
    [InlineData(3u, 11, 1, 1)]
    public void Stars_are_one_for_the_victory_and_one_per_condition_met(uint dungeon, int rounds, int standing, int stars) =>
        Assert.Equal(stars, Rules.Stars(Rules.Catalog.Battles.Dungeons[dungeon], new BattleTally(rounds, 2, standing)));

    [Fact]
    public void The_best_stars_are_kept_and_victories_counted()
    {
        PlayerProfile profile = Rules.ApplyVictory(Fresh(), 1, Flawless).Profile;
        // 20 rounds with one hero fallen misses both conditions, leaving only the star for the
        // victory. The gain reports that 1, while the stored progress keeps the earlier 3 and
        // still counts the second victory.
        BattleGain worse = Rules.ApplyVictory(profile, 1, new BattleTally(20, 2, 1));
        Assert.Equal(1, worse.Stars);
        DungeonProgress progress = worse.Profile.Dungeons.Single();
        Assert.Equal((1u, 3, 2), (progress.Dungeon, progress.Stars, progress.Victories));
    }

    [Fact]
    public void A_victory_credits_the_dungeons_gold_and_experience()
    {
        BattleGain gain = Rules.ApplyVictory(Fresh(), 1, Flawless);
        Assert.Equal((100, 50), (gain.Gold, gain.Exp));
        // The new profile starts with 200 gold and no experience, so 100 and 50 give 300 and 50.
        Assert.Equal((300L, 50L), (gain.Profile.Gold, gain.Profile.Exp));
    }

    /// <summary>
    /// Columns are gold held, item, expected code and gold left. Item 1001 costs 120, so 120 is
    /// just enough and 119 is refused. Items 3001 and 9999 are refused however much gold there is.
    /// </summary>
    public static TheoryData<long, uint, int, long> Purchases => new()
    {
        { 200, 1001, ReplyCodes.Ok, 80 },
        { 120, 1001, ReplyCodes.Ok, 0 },
        { 119, 1001, ReplyCodes.NotEnoughGold, 119 },
        { 200, 1002, ReplyCodes.NotEnoughGold, 200 },
        { 5000, 3001, ReplyCodes.NoSuchItem, 5000 },
        { 5000, 9999, ReplyCodes.NoSuchItem, 5000 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_takes_the_price_or_refuses_and_changes_nothing(long gold, uint item, int code, long goldAfter)
    {
        PlayerProfile profile = Fresh();
        profile.Gold = gold;
        ProgressionOutcome outcome = Rules.Buy(profile, item);
        Assert.Equal(code, outcome.Code);
        Assert.Equal(goldAfter, outcome.Profile.Gold);
        // A refusal must leave the item list empty as well as the gold unchanged.
        Assert.Equal(code == ReplyCodes.Ok ? [item] : Array.Empty<uint>(), outcome.Profile.Items);
        Assert.Equal(gold, profile.Gold);
        Assert.Empty(profile.Items);
    }

    /// <summary>Equip steps on one profile: owned items, then (role, item, slot) → code, and what Aria and Mira wear after.</summary>
    public static TheoryData<uint[], (uint Role, uint Item, string Slot)[], int, (uint, uint), (uint, uint)> Equipping => new()
    {
        { [], [(1001, 1001, "")], ReplyCodes.NotOwned, (0, 0), (0, 0) },
        { [1001], [(1001, 1001, "")], ReplyCodes.Ok, (1001, 0), (0, 0) },
        { [1001], [(1001, 1001, ""), (1002, 1001, "")], ReplyCodes.NotOwned, (1001, 0), (0, 0) },
        { [1001, 1001], [(1001, 1001, ""), (1002, 1001, "")], ReplyCodes.Ok, (1001, 0), (1001, 0) },
        { [1001, 1002], [(1001, 1001, ""), (1001, 1002, "")], ReplyCodes.Ok, (1002, 0), (0, 0) },
        { [1001, 2001], [(1001, 1001, ""), (1001, 2001, "")], ReplyCodes.Ok, (1001, 2001), (0, 0) },
        { [1001], [(1001, 1001, ""), (1001, 0, "weapon")], ReplyCodes.Ok, (0, 0), (0, 0) },
        { [1001], [(1001, 1001, ""), (1001, 0, "ring")], ReplyCodes.NoSuchItem, (1001, 0), (0, 0) },
        { [1001], [(2001, 1001, "")], ReplyCodes.NoSuchItem, (0, 0), (0, 0) },
        { [3001], [(1001, 3001, "")], ReplyCodes.NoSuchItem, (0, 0), (0, 0) },
        { [1001], [(1001, 1001, ""), (1001, 1001, "")], ReplyCodes.Ok, (1001, 0), (0, 0) },
    };

    /// <summary>
    /// Each worn item needs its own owned copy: with one 1001 the second hero gets NotOwned, with
    /// two both may wear it. Putting on another weapon replaces the first, and wearing the same one
    /// again is accepted. Item 0 empties the named slot, and an unknown slot is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Equipping))]
    public void A_hero_wears_one_weapon_and_one_armour_of_what_the_player_owns(
        uint[] owned, (uint Role, uint Item, string Slot)[] steps, int lastCode, (uint, uint) aria, (uint, uint) mira)
    {
        PlayerProfile profile = Fresh();
        profile.Items.AddRange(owned);
        ProgressionOutcome? outcome = null;
        foreach (var step in steps)
        {
            outcome = Rules.Equip(profile, step.Role, step.Item, step.Slot);
            // The outcome carries a profile even when the step is refused, so it can be taken over
            // without looking at the code.
            profile = outcome.Profile;
        }
        // Only the last step's code is compared, and the row must hold at least one step, or
        // outcome would still be null.
        Assert.Equal(lastCode, outcome!.Code);
        HeroProfile a = Aria(profile), m = profile.Heroes.Single(h => h.Role == 1002);
        Assert.Equal(aria, (a.Weapon, a.Armour));
        Assert.Equal(mira, (m.Weapon, m.Armour));
    }

    [Fact]
    public void Rewarded_ads_credit_gold_up_to_the_daily_cap_and_the_count_starts_again_the_next_day()
    {
        PlayerProfile profile = Fresh();
        var codes = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            ProgressionOutcome outcome = Rules.CreditAd(profile, day: 20000);
            codes.Add(outcome.Code);
            profile = outcome.Profile;
        }
        // Five credits of 50 are allowed in a day; the sixth is refused and adds no gold.
        Assert.Equal([0, 0, 0, 0, 0, ReplyCodes.AdCapReached], codes);
        Assert.Equal(200 + (5 * 50), profile.Gold);
        ProgressionOutcome nextDay = Rules.CreditAd(profile, day: 20001);
        Assert.True(nextDay.Done);
        // A new day number restarts the count, so this credit leaves AdsToday at 1 rather than 6.
        Assert.Equal((1, 20001, 200L + (6 * 50)), (nextDay.Profile.AdsToday, nextDay.Profile.AdsDay, nextDay.Profile.Gold));
    }
}
