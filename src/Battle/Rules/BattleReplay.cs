namespace Zanvoria.Battle.Rules;

/// <summary>Plays a reported battle again under the same rules, from the battle the server itself set up.</summary>
public static class BattleReplay
{
    /// <summary>
    /// Replays <paramref name="report"/> against the battle the server started (its dungeon, seed and heroes).
    /// The heroes' turns take the report's choices in order, the enemies' turns the rules' own choice.
    /// </summary>
    public static ReplayVerdict Check(BattleCatalog catalog, uint dungeonId, ulong seed, IReadOnlyList<HeroEntry> heroes, BattleReport report)
    {
        if (report.DungeonId != dungeonId)
        {
            return Refuse(false, $"the report is of dungeon {report.DungeonId}, the battle was started in dungeon {dungeonId}");
        }
        if (report.Seed != seed)
        {
            return Refuse(false, "the report's seed is not the seed the battle was started with");
        }
        TurnBattle battle;
        try
        {
            battle = new TurnBattle(catalog, dungeonId, seed, heroes);
        }
        catch (BattleSetupException e)
        {
            return Refuse(false, "the battle cannot be set up: " + e.Message);
        }
        int next = 0;
        while (battle.BeginTurn() is { } actor)
        {
            BattleChoice choice;
            if (actor.Side == BattleSide.Enemy)
            {
                choice = battle.AutoChoice();
            }
            else if (next < report.Choices.Count)
            {
                choice = report.Choices[next++];
            }
            else
            {
                return Refuse(false, $"the report ends at turn {battle.Turn + 1}, before the battle does");
            }
            string? problem = battle.Check(choice);
            if (problem != null)
            {
                return Refuse(false, $"choice {next} cannot be played at turn {battle.Turn + 1}: {problem}");
            }
            battle.Play(choice);
        }
        if (next < report.Choices.Count)
        {
            return Refuse(battle.Victory, $"the battle ended after {next} of the report's {report.Choices.Count} choices");
        }
        if (battle.Victory != report.Victory)
        {
            return Refuse(battle.Victory, $"the report claims {Result(report.Victory)}, the replay ends in {Result(battle.Victory)}");
        }
        return new ReplayVerdict(true, battle.Victory, null, battle.Tally());
    }

    private static ReplayVerdict Refuse(bool victory, string problem) => new(false, victory, problem);

    private static string Result(bool victory) => victory ? "victory" : "defeat";
}
