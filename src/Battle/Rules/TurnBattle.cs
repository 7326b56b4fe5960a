using System.Text;

namespace Zanvoria.Battle.Rules;

/// <summary>
/// A turn-based battle under the game's rules, deterministic for its seed.
/// Each round every living unit acts once, fastest first (heroes before enemies at equal speed, then by id).
/// A unit gains its role's energy when its turn begins; the skill costs energy, the plain attack none.
/// Damage is the hit's strength (attack × power %) reduced by the target's defence as strength² / (strength + defence),
/// varied by 90 to 110 % from the seeded random numbers, and at least 1.
/// The battle ends when a side has no living unit, or in defeat after <see cref="MaxRounds"/> rounds.
/// </summary>
public sealed class TurnBattle
{
    public const int MaxRounds = 30;
    public const long FirstHeroId = 1;
    public const long FirstEnemyId = 11;

    private readonly List<BattleUnit> units = new();
    private readonly List<BattleUnit> roundOrder = new();
    // The turn order's text is asked for several times a turn: its builder and last text are kept, and the same text is not made again.
    private readonly List<BattleUnit> livingScratch = new();
    private readonly StringBuilder orderText = new();
    private string lastOrderText = "";
    private readonly List<BattleChoice> heroChoices = new();
    private readonly BattleRandom random;
    private int roundIndex;
    private bool turnOpen;

    /// <exception cref="BattleSetupException">The dungeon or a role is unknown, or a side would be empty.</exception>
    public TurnBattle(BattleCatalog catalog, uint dungeonId, ulong seed, IReadOnlyList<HeroEntry> heroes)
    {
        if (!catalog.Dungeons.TryGetValue(dungeonId, out DungeonRule? dungeon))
        {
            throw new BattleSetupException($"dungeon {dungeonId} is not in the battle tables");
        }
        if (heroes.Count == 0)
        {
            throw new BattleSetupException("no heroes were sent into the battle");
        }
        if (dungeon.Enemies.Count == 0)
        {
            throw new BattleSetupException($"dungeon {dungeonId} has no enemies");
        }
        Dungeon = dungeon;
        Seed = seed;
        random = new BattleRandom(seed);
        for (int i = 0; i < heroes.Count; i++)
        {
            RoleRule role = RoleOf(catalog, heroes[i].RoleId, "hero");
            units.Add(new BattleUnit(FirstHeroId + i, role, BattleSide.Hero, i, heroes[i].Stats));
        }
        for (int i = 0; i < dungeon.Enemies.Count; i++)
        {
            RoleRule role = RoleOf(catalog, dungeon.Enemies[i], $"dungeon {dungeonId}'s enemy");
            units.Add(new BattleUnit(FirstEnemyId + i, role, BattleSide.Enemy, i, role.Stats));
        }
    }

    public DungeonRule Dungeon { get; }

    public ulong Seed { get; }

    /// <summary>Heroes first, then enemies, each in line-up order.</summary>
    public IReadOnlyList<BattleUnit> Units => units;

    /// <summary>The unit whose turn is open, or null between turns.</summary>
    public BattleUnit? Current { get; private set; }

    /// <summary>Round number, from 1 once the first turn began.</summary>
    public int Round { get; private set; }

    /// <summary>Turns played so far.</summary>
    public int Turn { get; private set; }

    public bool IsOver { get; private set; }

    public bool Victory { get; private set; }

    /// <summary>The heroes' choices so far, in turn order: what the server replays.</summary>
    public IReadOnlyList<BattleChoice> HeroChoices => heroChoices;

    public BattleUnit? Find(long id)
    {
        foreach (BattleUnit unit in units)
        {
            if (unit.Id == id)
            {
                return unit;
            }
        }
        return null;
    }

    /// <summary>Opens the next unit's turn, giving it its energy; null when the battle is over.</summary>
    public BattleUnit? BeginTurn()
    {
        if (turnOpen)
        {
            throw new InvalidOperationException("the open turn must be played before the next one begins");
        }
        while (!IsOver)
        {
            if (roundIndex >= roundOrder.Count)
            {
                if (Round >= MaxRounds)
                {
                    End(victory: false);
                    break;
                }
                StartRound();
            }
            BattleUnit next = roundOrder[roundIndex++];
            if (!next.IsAlive)
            {
                continue;
            }
            next.Mp = Math.Min(next.Stats.MpMax, next.Mp + next.Role.EnergyGain);
            Current = next;
            turnOpen = true;
            return next;
        }
        return null;
    }

    /// <summary>The rules' own choice for the open turn: the skill when affordable, against the weakest living opponent.</summary>
    public BattleChoice AutoChoice()
    {
        BattleUnit actor = Current ?? throw new InvalidOperationException("no turn is open");
        BattleUnit? target = null;
        foreach (BattleUnit unit in units)
        {
            if (unit.Side != actor.Side && unit.IsAlive && (target == null || unit.Hp < target.Hp))
            {
                target = unit;
            }
        }
        return new BattleChoice(actor.Id, actor.CanUseSkill, target!.Id);
    }

    /// <summary>Why <paramref name="choice"/> cannot be played now, or null when it can.</summary>
    public string? Check(BattleChoice choice)
    {
        if (!turnOpen || Current == null)
        {
            return "no turn is open";
        }
        if (choice.ActorId != Current.Id)
        {
            return $"it is unit {Current.Id}'s turn, not unit {choice.ActorId}'s";
        }
        BattleUnit? target = Find(choice.TargetId);
        if (target == null || target.Side == Current.Side || !target.IsAlive)
        {
            return $"unit {choice.TargetId} is no living opponent of unit {Current.Id}";
        }
        if (choice.UseSkill && !Current.CanUseSkill)
        {
            return $"unit {Current.Id} has {Current.Mp} energy, its skill needs {Current.Role.Skill.Cost}";
        }
        return null;
    }

    /// <summary>Plays the open turn.</summary>
    /// <exception cref="InvalidOperationException">The choice cannot be played (see <see cref="Check"/>).</exception>
    public TurnOutcome Play(BattleChoice choice)
    {
        string? problem = Check(choice);
        if (problem != null)
        {
            throw new InvalidOperationException(problem);
        }
        BattleUnit actor = Current!;
        BattleUnit target = Find(choice.TargetId)!;
        SkillRule skill = choice.UseSkill ? actor.Role.Skill : actor.Role.Attack;
        if (choice.UseSkill && skill.Cost > 0)
        {
            actor.Mp -= skill.Cost;
        }
        long damage = Damage(actor.Stats.Attack, skill.Power, target.Stats.Defence);
        target.Hp = Math.Max(0, target.Hp - damage);
        if (actor.Side == BattleSide.Hero)
        {
            heroChoices.Add(choice);
        }
        Turn++;
        turnOpen = false;
        Current = null;
        var outcome = new TurnOutcome(Turn, Round, choice, damage, target.Hp, target.Stats.HpMax, !target.IsAlive);
        if (!SideAlive(BattleSide.Enemy))
        {
            End(victory: true);
        }
        else if (!SideAlive(BattleSide.Hero))
        {
            End(victory: false);
        }
        return outcome;
    }

    /// <summary>The rounds played so far and the heroes standing.</summary>
    public BattleTally Tally() =>
        new(Round, units.Count(u => u.Side == BattleSide.Hero), units.Count(u => u.Side == BattleSide.Hero && u.IsAlive));

    /// <summary>The report of this battle for the server: dungeon, seed, the heroes' choices and the result.</summary>
    public BattleReport MakeReport() => new(Dungeon.Id, Seed, Victory, heroChoices.ToArray());

    /// <summary>The names of the open turn's unit and the next turns, <paramref name="count"/> in all, joined by " &gt; ".</summary>
    public string TurnOrderText(int count)
    {
        StringBuilder text = orderText;
        text.Clear();
        int shown = 0;
        if (Current != null)
        {
            Append(text, Current, ref shown);
        }
        for (int i = roundIndex; i < roundOrder.Count && shown < count; i++)
        {
            if (roundOrder[i].IsAlive)
            {
                Append(text, roundOrder[i], ref shown);
            }
        }
        if (shown < count && !IsOver)
        {
            FillOrderOfLiving(livingScratch);
            foreach (BattleUnit unit in livingScratch)
            {
                if (shown >= count)
                {
                    break;
                }
                Append(text, unit, ref shown);
            }
        }
        if (!text.Equals(lastOrderText.AsSpan()))
        {
            lastOrderText = text.ToString();
        }
        return lastOrderText;
    }

    private static void Append(StringBuilder text, BattleUnit unit, ref int shown)
    {
        if (shown > 0)
        {
            text.Append(" > ");
        }
        text.Append(unit.Role.Name);
        shown++;
    }

    internal static long Damage(int attack, int power, int defence, BattleRandom random) =>
        Varied(Reduced(attack, power, defence), random.Range(MinVariation, MaxVariation));

    /// <summary>The least and the most damage a hit of <paramref name="power"/> % can deal: what the random variation allows.</summary>
    public static (long Min, long Max) DamageRange(int attack, int power, int defence)
    {
        long reduced = Reduced(attack, power, defence);
        return (Varied(reduced, MinVariation), Varied(reduced, MaxVariation));
    }

    private const int MinVariation = 90;
    private const int MaxVariation = 110;

    private static long Reduced(int attack, int power, int defence)
    {
        long strength = Math.Max(1L, (long)attack * power / 100);
        return strength * strength / (strength + Math.Max(0, defence));
    }

    private static long Varied(long reduced, int percent) => Math.Max(1L, reduced * percent / 100);

    private long Damage(int attack, int power, int defence) => Damage(attack, power, defence, random);

    private void StartRound()
    {
        Round++;
        FillOrderOfLiving(roundOrder);
        roundIndex = 0;
    }

    // The living units, fastest first (then heroes, then by id), into `order`.
    private void FillOrderOfLiving(List<BattleUnit> order)
    {
        order.Clear();
        foreach (BattleUnit unit in units)
        {
            if (unit.IsAlive)
            {
                order.Add(unit);
            }
        }
        order.Sort(static (a, b) =>
        {
            int bySpeed = b.Stats.Speed.CompareTo(a.Stats.Speed);
            if (bySpeed != 0)
            {
                return bySpeed;
            }
            int bySide = a.Side.CompareTo(b.Side);
            return bySide != 0 ? bySide : a.Id.CompareTo(b.Id);
        });
    }

    private bool SideAlive(BattleSide side)
    {
        foreach (BattleUnit unit in units)
        {
            if (unit.Side == side && unit.IsAlive)
            {
                return true;
            }
        }
        return false;
    }

    private void End(bool victory)
    {
        IsOver = true;
        Victory = victory;
        Current = null;
        turnOpen = false;
    }

    private static RoleRule RoleOf(BattleCatalog catalog, uint roleId, string who) =>
        catalog.Roles.TryGetValue(roleId, out RoleRule? role)
            ? role
            : throw new BattleSetupException($"the {who} role {roleId} is not in the battle tables");
}
