using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;

namespace ZanClient.Manager;

/// <summary>Walks the client from the first frame to the moment the scripts take over.</summary>
public class GameManager : BaseManager
{
    // One callback object serves the whole process: the scripts complete start-up through it. A version whose
    // Main.OnInitOK has run is one to return to if a later one fails.
    private static readonly Action InitOKCallback = () =>
    {
        Util.CallLuaMethod("OnInitOK");
        if (!AppConst.DebugMode)
        {
            VersionRollback.ScriptsStarted(Util.DataPath);
        }
    };

    // The managers' steps of start-up, before Main.Initialize.
    private const int ManagerSteps = 10;

    // Start-up steps through (a retry after a script error passes over them), and steps met in this run.
    private int stepsDone;
    private int stepsSeen;
    private bool startStopped;
    private bool runMainAgain;

    public override void Initialize()
    {
        QualitySettings.vSyncCount = 2;
        TweenService.Init(recycleAllByDefault: true, useSafeMode: true, logBehaviour: LogBehaviour.Default);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Util.SetDebugState(AppConst.LogMode);
        Application.targetFrameRate = AppConst.GameFrameRate;
        LoadingUI.Instance().Open(ResInitialize);
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>
    /// The resource step: an install an earlier run was stopped in is finished (and a version that failed to start
    /// twice is given up), then extraction when needed, then the hot update; skipped in developer mode.
    /// </summary>
    public void ResInitialize()
    {
        if (AppConst.DebugMode)
        {
            LoadingUI.Instance().Close();
            OnResInitOK();
            return;
        }
        string? notice = updateMgr!.PrepareDataFolder();
        if (notice != null)
        {
            LoadingUI.Instance().UpdateLoadingDescText(notice);
        }
        if (extractMgr!.IsResNeedExtract())
        {
            StartRoutine(extractMgr.OnResExtract(() => StartRoutine(updateMgr.OnResUpdateAll(OnResInitOK))));
        }
        else
        {
            StartRoutine(updateMgr.OnResUpdateAll(OnResInitOK));
        }
    }

    private void OnResInitOK()
    {
        Log.Info("Initializing ResourceManager");
        resMgr!.Initialize();
        // A manifest that cannot be loaded stops start-up here; the player is told why on the loading screen.
        resMgr.ManifestLoadFailed -= ShowManifestFailure;
        resMgr.ManifestLoadFailed += ShowManifestFailure;
        resMgr.InitResManifest(AppConst.ResIndexFile, () =>
        {
            Log.Info("Initialize OK!!!");
            if (StartScripts())
            {
                LoadingUI.Instance().Close();
            }
        });
    }

    // A script that fails at start leaves the game without a screen to go on to: the loading screen
    // stays and says so, with the code of the whole text in the log. A second failure of a new version
    // in a row puts the version before it back for the next start, and the screen says that too.
    private bool StartScripts()
    {
        try
        {
            OnInitializeOK();
            return true;
        }
        catch (Zanvoria.Lua.LuaException e)
        {
            startStopped = true;
            string error = ScriptErrorNotice.Report(e, "start-up", shownByCaller: true);
            string? rollback = AppConst.DebugMode ? null : VersionRollback.ScriptsFailed(Util.DataPath, error);
            LoadingUI.Instance().UpdateLoadingText(rollback ?? error);
            LoadingUI.Instance().UpdateLoadingDescText(rollback == null ? string.Empty : error);
            return false;
        }
    }

    /// <summary>Whether a script error stopped start-up (the loading screen says so) and nothing has retried it.</summary>
    public bool StartStopped => startStopped;

    /// <summary>
    /// After a script error stopped start-up (and the scripts were mended): goes on from the step that failed, the
    /// main script run again when it was the one. False when start-up had not stopped on a script error.
    /// </summary>
    public bool RetryStart()
    {
        if (!startStopped)
        {
            return false;
        }
        startStopped = false;
        runMainAgain = stepsDone == ManagerSteps;
        Log.Info("Start-up goes on from where a script error stopped it");
        if (StartScripts())
        {
            LoadingUI.Instance().Close();
        }
        return true;
    }

    private static void ShowManifestFailure(string message) => LoadingUI.Instance().UpdateLoadingText(message);

    /// <summary>
    /// Raised once the resources are in place (data folder, update, manifest) and before the managers initialise:
    /// parts outside the client that configure them (the battle set-up fills the configuration here) hook in.
    /// </summary>
    public static event Action? ManagersInitializing;

    private void OnInitializeOK()
    {
        stepsSeen = 0;
        if (stepsDone == 0)
        {
            ManagersInitializing?.Invoke();
        }
        Step("NetworkManager", networkMgr!.Initialize);
        if (!AppConst.DebugMode)
        {
            VersionRollback.ScriptsStarting(Util.DataPath);
        }
        Step("LuaManager", luaMgr!.Initialize);
        Step("SoundManager", soundMgr!.Initialize);
        Step("FontManager", () => fontMgr!.LoadFonts(null));
        Step("ShaderManager", () => shaderMgr!.LoadShaders(null));
        Step("SdkManager", sdkManager.Initialize);
        Step("NativeCallManager", nativeCallManager.Initialize);
        Step("ObjectManager", objMgr!.Initialize);
        Step("EffectManager", effectMgr!.Initialize);
        Step("TimerManager", timerMgr.Initialize);
        if (++stepsSeen > stepsDone)
        {
            if (runMainAgain)
            {
                // The main script may have been mended since it ran: Main.Initialize is its new one.
                luaMgr.RunMainAgain();
            }
            Log.Info("Calling Main.Initialize");
            Util.CallLuaMethod("Initialize", InitOKCallback);
            // The start is through: a later ResInitialize (the scripts may call it) repeats every stage from the
            // resource step on. Only a start stopped by a script error goes on from where it stopped.
            stepsDone = 0;
            runMainAgain = false;
        }
    }

    // The start-up log names each manager as it comes up, so a stalled start shows where it stopped. A retry after
    // a script error passes over the steps that were through and goes on from the one that failed.
    private void Step(string managerName, Action initialize)
    {
        if (++stepsSeen <= stepsDone)
        {
            return;
        }
        Log.Info("Initializing " + managerName);
        initialize();
        stepsDone++;
    }
}
