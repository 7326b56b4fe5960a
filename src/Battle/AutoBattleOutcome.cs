namespace ZanBattle;

/// <summary>How a <c>--auto-battle</c> run ended; the value is the process's exit code.</summary>
public enum AutoBattleOutcome
{
    /// <summary>The game server accepted the report, and its replay ends in victory.</summary>
    Victory = 0,

    /// <summary>The game server accepted the report, and its replay ends in defeat.</summary>
    Defeat = 3,

    /// <summary>The battle could not start: the game server or the driver refused the dungeon.</summary>
    DungeonRefused = 4,

    /// <summary>The game server refused the battle report.</summary>
    ReportRefused = 5,

    /// <summary>The game ended with no verdict: no answer in time, a battle that failed, or the frames ran out.</summary>
    NoVerdict = 6,

    /// <summary>The game server refused the login.</summary>
    LoginRefused = 7,
}
