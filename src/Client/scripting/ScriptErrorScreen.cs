using Zanvoria.Engine;
using Zanvoria.Engine.Input;

namespace ZanClient.Manager;

/// <summary>
/// Shows script errors in the window. In developer mode an overlay over everything: the message, the Lua
/// traceback, the .NET stack folded below it (Tab unfolds), Esc dismisses, F5 loads the scripts again (and, when
/// the error stopped start-up, goes on with it). In players' mode a short line with the error's code at the
/// bottom for a few seconds, the game going on under it. Lives on its own object that survives scene changes.
/// When the screen itself fails, the errors are still in the log, and the screen stays down.
/// </summary>
public sealed partial class ScriptErrorScreen : Zanvoria.Engine.Behaviour
{
    private const float PlayersLineSeconds = 8f;

    private ScriptErrorReport? shown;
    private int moreErrors;
    private bool stackUnfolded;
    private bool broken;
    private float playersLineUntil;

    /// <summary>Whether the developer's overlay is up, or took its keys down in this frame (so no one else acts on them).</summary>
    public static bool HasKeys => current != null && (current.shown != null || current.closedInFrame == Time.frameCount);

    private int closedInFrame = -1;

    private static ScriptErrorScreen? current;

    /// <summary>The screen of the running game, made once at start (frame thread).</summary>
    public static void Install()
    {
        if (current != null && current.IsAlive)
        {
            return;
        }
        var root = new GameObject("ScriptErrorScreen");
        DontDestroyOnLoad(root);
        current = root.AddComponent<ScriptErrorScreen>();
        // While the overlay is up, and in the frame its keys took it down, the game under it hears no keys.
        Input.TakeKeyboard(() => HasKeys);
    }

    protected override void Update()
    {
        if (broken)
        {
            // Logged already; the queue must not keep them for nobody.
            while (ScriptErrorNotice.TryTake(out _, out _))
            {
            }
            return;
        }
        try
        {
            TakeReports();
            if (shown != null)
            {
                HandleKeys();
            }
            else if (playersLineUntil > 0 && Time.realtimeSinceStartup >= playersLineUntil)
            {
                playersLineUntil = 0;
                HidePlayersLine();
            }
        }
        catch (Exception e)
        {
            GiveUp(e);
        }
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    private void TakeReports()
    {
        while (ScriptErrorNotice.TryTake(out ScriptErrorReport report, out bool showPlayers))
        {
            if (AppConst.DebugMode)
            {
                if (shown == null)
                {
                    shown = report;
                    moreErrors = 0;
                    ShowOverlay(report, stackUnfolded);
                }
                else
                {
                    moreErrors++;
                    ShowMoreErrors(moreErrors);
                }
            }
            else if (showPlayers)
            {
                ShowPlayersLine(ScriptErrorNotice.PlayersLine(report));
                playersLineUntil = Time.realtimeSinceStartup + PlayersLineSeconds;
            }
        }
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDownTaken(KeyCode.Escape))
        {
            Dismiss();
        }
        else if (Input.GetKeyDownTaken(KeyCode.Tab))
        {
            stackUnfolded = !stackUnfolded;
            ShowOverlay(shown!, stackUnfolded);
            ShowMoreErrors(moreErrors);
        }
        else if (Input.GetKeyDownTaken(KeyCode.F5) && CanReload)
        {
            Dismiss();
            Reload();
        }
    }

    /// <summary>Takes the overlay down once the scripts have loaded again without an error: the error it showed is mended.</summary>
    public static void DismissAfterReload() => current?.Dismiss();

    private void Dismiss()
    {
        if (shown != null)
        {
            closedInFrame = Time.frameCount;
        }
        shown = null;
        moreErrors = 0;
        HideOverlay();
    }

    private static bool CanReload => ScriptReloader.Current != null || (ManagementCenter.GetManager<GameManager>()?.StartStopped ?? false);

    // The scripts load again; a start that a script error stopped goes on (in developer mode without a
    // repository's reloader, with the scripts as start-up finds them).
    private static void Reload()
    {
        if (ScriptReloader.Current != null)
        {
            ScriptReloader.Current.ReloadAll();
            return;
        }
        ManagementCenter.GetManager<GameManager>()?.RetryStart();
    }

    private void GiveUp(Exception e)
    {
        broken = true;
        shown = null;
        Log.Error($"The script error screen cannot be shown ({e.Message}); it stays down, and script errors are in the log only:\n{e}");
        try
        {
            HideOverlay();
            HidePlayersLine();
        }
        catch (Exception again)
        {
            Log.Error("The script error screen could not be taken down either: " + again.Message);
        }
    }
}
