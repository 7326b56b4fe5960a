using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Where script errors go. Each one is logged once, whole (<see cref="ScriptErrorReport.LogText"/>), and handed to
/// the window: the developer's error screen, or for players a short line with the code, so a player's report leads
/// to the right log entry. Errors that the engine catches at its boundaries (a hook, a listener, a routine, a
/// timer) come here too once <see cref="Install"/> has run.
/// </summary>
public static class ScriptErrorNotice
{
    /// <summary>The words players see in front of the code.</summary>
    public const string Title = "脚本错误";

    // More waiting than this and the oldest are dropped from the screen (the log has them all).
    private const int MostPending = 16;

    private static readonly Queue<(ScriptErrorReport Report, bool ShowPlayers)> Pending = new();

    /// <summary>
    /// Script errors the engine catches from now on are reported here instead of logged as plain exceptions; errors
    /// of an earlier game in this process that were never shown are dropped.
    /// </summary>
    public static void Install()
    {
        Log.ExceptionReporter = ReportEngineCatch;
        lock (Pending)
        {
            Pending.Clear();
        }
    }

    /// <summary>
    /// Logs the error and puts it on screen; gives the players' line ("脚本错误 S1A2B3C4D"). With
    /// <paramref name="shownByCaller"/> the caller shows that line itself, so players get no second one.
    /// </summary>
    public static string Report(LuaException error, string during, bool shownByCaller = false)
    {
        ScriptErrorReport report = ScriptErrorReport.From(error, during)!;
        Publish(report, showPlayers: !shownByCaller);
        return PlayersLine(report);
    }

    /// <summary>
    /// For a script that catches an error to go on (as the sample game's call-ins do): the error is reported as an
    /// uncaught one is, logged once whole and shown in the window. <paramref name="error"/> is the caught value as
    /// debug.traceback leaves it, the message and then the traceback. Gives the players' line.
    /// </summary>
    public static string ReportCaught(string? error, string? during)
    {
        ScriptErrorReport report = ScriptErrorReport.From(new LuaException(error ?? "error with no message"), during ?? "a script")!;
        Publish(report, showPlayers: true);
        return PlayersLine(report);
    }

    /// <summary>
    /// A content source that does not build while the game runs from a repository (developer mode): logged once and
    /// shown on the error screen as a script error is. Gives the players' line.
    /// </summary>
    public static string ReportContent(string message, string during)
    {
        ScriptErrorReport report = ScriptErrorReport.FromContent(message, during);
        Publish(report, showPlayers: true);
        return PlayersLine(report);
    }

    /// <summary>What players see of an error.</summary>
    public static string PlayersLine(ScriptErrorReport report) => $"{Title} {report.Code}";

    /// <summary>The next error waiting to be shown, oldest first; frame thread.</summary>
    internal static bool TryTake(out ScriptErrorReport report, out bool showPlayers)
    {
        lock (Pending)
        {
            if (Pending.Count == 0)
            {
                report = null!;
                showPlayers = false;
                return false;
            }
            (report, showPlayers) = Pending.Dequeue();
            return true;
        }
    }

    private static bool ReportEngineCatch(Exception error, string? context)
    {
        ScriptErrorReport? report = ScriptErrorReport.From(error, context);
        if (report == null)
        {
            return false;
        }
        Publish(report, showPlayers: true);
        return true;
    }

    // Any thread may report; the window takes the errors on the frame thread.
    private static void Publish(ScriptErrorReport report, bool showPlayers)
    {
        Log.Error(report.LogText);
        lock (Pending)
        {
            if (Pending.Count == MostPending)
            {
                Pending.Dequeue();
            }
            Pending.Enqueue((report, showPlayers));
        }
    }
}
