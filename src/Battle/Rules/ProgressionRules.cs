using Zanvoria.Messages;

namespace Zanvoria.Battle.Rules;

/// <summary>
/// How a player's profile grows, computed from the stored profile and the server's own replay only, never from
/// what a client claims. Every operation leaves its input profile as it was and answers with a changed copy.
/// <list type="bullet">
/// <item>Levels: a hero's experience fills the level table's amount for its level, the rest carries on; each level
/// reached adds its row's figures. On the last level experience no longer gathers.</item>
/// <item>Stars: a victory is one star, and each condition of the dungeon's star rule that the battle met one more.
/// The best stars of a dungeon are kept.</item>
/// <item>Unlocking: a victory opens the dungeon its row names, if it is not open yet.</item>
/// <item>Items: bought with gold, one entry per item bought; a hero wears one weapon and one armour, and an item is
/// worn by one hero at a time.</item>
/// <item>Rewarded ads: each credits gold, up to a daily cap counted per day (UTC).</item>
/// </list>
/// </summary>
public sealed class ProgressionRules
{
    public ProgressionRules(ProgressionCatalog catalog)
    {
        Catalog = catalog;
    }

    public ProgressionCatalog Catalog { get; }

    public PlayerProfile NewProfile(string account)
    {
        var profile = new PlayerProfile { Account = account, Gold = Catalog.Settings.StartGold };
        foreach (uint role in Catalog.Settings.StartHeroes)
        {
            profile.Heroes.Add(new HeroProfile { Role = role, Level = 1 });
        }
        profile.Unlocked.AddRange(Catalog.FirstDungeons());
        return profile;
    }

    /// <summary>The hero's battle figures: its role's, grown by its level and added to by what it wears.</summary>
    public UnitStats HeroStats(HeroProfile hero)
    {
        if (!Catalog.Battles.Roles.TryGetValue(hero.Role, out RoleRule? role))
        {
            throw new ArgumentException($"role {hero.Role} is not in the battle tables", nameof(hero));
        }
        UnitStats stats = role.Stats;
        int level = Math.Clamp(hero.Level, 1, Catalog.MaxLevel);
        for (int l = 2; l <= level; l++)
        {
            stats = Add(stats, Catalog.Levels[l - 1].Growth);
        }
        foreach (uint item in new[] { hero.Weapon, hero.Armour })
        {
            if (item != 0 && Catalog.Items.TryGetValue(item, out ItemRule? rule))
            {
                stats = stats with { Attack = stats.Attack + rule.Attack, Defence = stats.Defence + rule.Defence };
            }
        }
        return stats;
    }

    /// <summary>The heroes the profile sends into battle, in its order, with their figures.</summary>
    public IReadOnlyList<HeroEntry> BattleHeroes(PlayerProfile profile) =>
        profile.Heroes.Where(h => Catalog.Battles.Roles.ContainsKey(h.Role)).Select(h => new HeroEntry(h.Role, HeroStats(h))).ToArray();

    public bool IsOpen(PlayerProfile profile, uint dungeonId) => profile.Unlocked.Contains(dungeonId);

    /// <summary>The stars a victory in <paramref name="dungeon"/> earns.</summary>
    public int Stars(DungeonRule dungeon, BattleTally tally)
    {
        int stars = 1;
        if (dungeon.StarRule != 0 && Catalog.StarRules.TryGetValue(dungeon.StarRule, out var conditions))
        {
            stars += conditions.Count(c => c.IsMet(tally));
        }
        return stars;
    }

    /// <summary>Experience needed at <paramref name="level"/> to reach the next level; 0 on the last level.</summary>
    public long ExpToNext(int level) => level >= 1 && level <= Catalog.MaxLevel ? Catalog.Levels[level - 1].ExpToNext : 0;

    /// <summary>Credits a victory the server replayed: gold, experience to the account and every hero, stars, the next dungeon.</summary>
    public BattleGain ApplyVictory(PlayerProfile stored, uint dungeonId, BattleTally tally)
    {
        DungeonRule dungeon = Catalog.Battles.Dungeons.TryGetValue(dungeonId, out DungeonRule? found)
            ? found
            : throw new ArgumentException($"dungeon {dungeonId} is not in the battle tables", nameof(dungeonId));
        PlayerProfile profile = stored.Clone();
        profile.Gold += dungeon.RewardGold;
        profile.Exp += dungeon.RewardExp;
        var levelUps = new List<HeroProfile>();
        foreach (HeroProfile hero in profile.Heroes)
        {
            if (Gather(hero, dungeon.RewardExp))
            {
                levelUps.Add(hero.Clone());
            }
        }
        int stars = Stars(dungeon, tally);
        DungeonProgress? progress = profile.Dungeons.FirstOrDefault(d => d.Dungeon == dungeonId);
        if (progress == null)
        {
            progress = new DungeonProgress { Dungeon = dungeonId };
            profile.Dungeons.Add(progress);
        }
        progress.Victories++;
        progress.Stars = Math.Max(progress.Stars, stars);
        uint unlocked = 0;
        if (dungeon.Unlocks != 0 && !profile.Unlocked.Contains(dungeon.Unlocks) && Catalog.Battles.Dungeons.ContainsKey(dungeon.Unlocks))
        {
            profile.Unlocked.Add(dungeon.Unlocks);
            unlocked = dungeon.Unlocks;
        }
        return new BattleGain(profile, dungeon.RewardGold, dungeon.RewardExp, stars, levelUps, unlocked);
    }

    public ProgressionOutcome Buy(PlayerProfile stored, uint itemId)
    {
        if (!Catalog.Items.TryGetValue(itemId, out ItemRule? item))
        {
            return Refuse(ReplyCodes.NoSuchItem, $"The shop sells no item {itemId}", stored);
        }
        if (stored.Gold < item.Price)
        {
            return Refuse(ReplyCodes.NotEnoughGold, $"{item.Name} costs {item.Price} gold, you have {stored.Gold}", stored);
        }
        PlayerProfile profile = stored.Clone();
        profile.Gold -= item.Price;
        profile.Items.Add(itemId);
        return new ProgressionOutcome(ReplyCodes.Ok, $"Bought {item.Name} for {item.Price} gold", profile);
    }

    /// <summary>
    /// Puts item <paramref name="itemId"/> on the hero of <paramref name="role"/> in the item's slot, replacing what
    /// it wore there; item 0 takes off what the hero wears in <paramref name="slot"/> ("weapon" or "armour").
    /// </summary>
    public ProgressionOutcome Equip(PlayerProfile stored, uint role, uint itemId, string slot)
    {
        HeroProfile? storedHero = stored.Heroes.FirstOrDefault(h => h.Role == role);
        if (storedHero == null)
        {
            return Refuse(ReplyCodes.NoSuchItem, $"You have no hero of role {role}", stored);
        }
        PlayerProfile profile = stored.Clone();
        HeroProfile hero = profile.Heroes.First(h => h.Role == role);
        if (itemId == 0)
        {
            EquipSlot? off = SlotOf(slot);
            if (off == null)
            {
                return Refuse(ReplyCodes.NoSuchItem, $"\"{slot}\" is no slot; the slots are weapon and armour", stored);
            }
            SetSlot(hero, off.Value, 0);
            return new ProgressionOutcome(ReplyCodes.Ok, $"Took off the {SlotName(off.Value)}", profile);
        }
        if (!Catalog.Items.TryGetValue(itemId, out ItemRule? item))
        {
            return Refuse(ReplyCodes.NoSuchItem, $"There is no item {itemId} to wear", stored);
        }
        if (ItemOf(storedHero, item.Slot) == itemId)
        {
            return new ProgressionOutcome(ReplyCodes.Ok, $"{item.Name} is already worn", profile);
        }
        int owned = stored.Items.Count(i => i == itemId);
        int wornByOthers = stored.Heroes.Count(h => h.Role != role && (h.Weapon == itemId || h.Armour == itemId));
        if (owned == 0)
        {
            return Refuse(ReplyCodes.NotOwned, $"You do not own {item.Name}", stored);
        }
        if (wornByOthers >= owned)
        {
            return Refuse(ReplyCodes.NotOwned, $"Every {item.Name} you own is worn by another hero", stored);
        }
        SetSlot(hero, item.Slot, itemId);
        return new ProgressionOutcome(ReplyCodes.Ok, $"Equipped {item.Name}", profile);
    }

    /// <summary>Credits one watched rewarded ad on <paramref name="day"/> (days since 1970-01-01, UTC), up to the daily cap.</summary>
    public ProgressionOutcome CreditAd(PlayerProfile stored, int day)
    {
        int today = stored.AdsDay == day ? stored.AdsToday : 0;
        if (today >= Catalog.Settings.AdDailyCap)
        {
            return Refuse(ReplyCodes.AdCapReached, $"Today's {Catalog.Settings.AdDailyCap} rewarded ads are used up; come back tomorrow", stored);
        }
        PlayerProfile profile = stored.Clone();
        profile.AdsDay = day;
        profile.AdsToday = today + 1;
        profile.Gold += Catalog.Settings.AdGold;
        return new ProgressionOutcome(ReplyCodes.Ok, $"+{Catalog.Settings.AdGold} gold", profile);
    }

    public static EquipSlot? SlotOf(string name) => name switch
    {
        "weapon" => EquipSlot.Weapon,
        "armour" => EquipSlot.Armour,
        _ => null,
    };

    public static string SlotName(EquipSlot slot) => slot == EquipSlot.Weapon ? "weapon" : "armour";

    /// <summary>Adds experience to a hero and raises its level while it fills a level; true when it rose.</summary>
    private bool Gather(HeroProfile hero, long exp)
    {
        int before = hero.Level;
        hero.Level = Math.Clamp(hero.Level, 1, Catalog.MaxLevel);
        hero.Exp += exp;
        while (hero.Level < Catalog.MaxLevel && hero.Exp >= ExpToNext(hero.Level))
        {
            hero.Exp -= ExpToNext(hero.Level);
            hero.Level++;
        }
        if (hero.Level >= Catalog.MaxLevel)
        {
            hero.Exp = 0;
        }
        return hero.Level > before;
    }

    private static uint ItemOf(HeroProfile hero, EquipSlot slot) => slot == EquipSlot.Weapon ? hero.Weapon : hero.Armour;

    private static void SetSlot(HeroProfile hero, EquipSlot slot, uint item)
    {
        if (slot == EquipSlot.Weapon)
        {
            hero.Weapon = item;
        }
        else
        {
            hero.Armour = item;
        }
    }

    private static UnitStats Add(UnitStats a, UnitStats b) =>
        new(a.HpMax + b.HpMax, a.MpMax + b.MpMax, a.Attack + b.Attack, a.Defence + b.Defence, a.Speed + b.Speed);

    private static ProgressionOutcome Refuse(int code, string text, PlayerProfile stored) => new(code, text, stored);
}
