using ZanClient.UI;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;

namespace ZanClient.Manager;

/// <summary>Walks the client from the first frame to the moment the scripts take over.</summary>
public class GameManager : BaseManager
{
    // One callback object serves the whole process: the scripts complete start-up through it.
    private static readonly Action InitOKCallback = () => Util.CallLuaMethod("OnInitOK");

    private const int StartStepCount = 11;

    // The next step of start-up: 0 before it, StartStepCount once Main.Initialize has been called.
    private int startStep;
    private bool managersAnnounced;
    private bool startStopped;
    private bool startRetried;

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

    /// <summary>The resource step: extraction when needed, then the hot update; skipped in developer mode.</summary>
    public void ResInitialize()
    {
        if (AppConst.DebugMode)
        {
            LoadingUI.Instance().Close();
            OnResInitOK();
            return;
        }
        if (extractMgr!.IsResNeedExtract())
        {
            StartRoutine(extractMgr.OnResExtract(() => StartRoutine(updateMgr!.OnResUpdateAll(OnResInitOK))));
        }
        else
        {
            StartRoutine(updateMgr!.OnResUpdateAll(OnResInitOK));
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
    // stays and says so, with the code of the whole text in the log.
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
            LoadingUI.Instance().UpdateLoadingText(ScriptErrorNotice.Report(e, "start-up", shownByCaller: true));
            LoadingUI.Instance().UpdateLoadingDescText(string.Empty);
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
        startRetried = startStep == StartStepCount - 1;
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
        if (!managersAnnounced)
        {
            managersAnnounced = true;
            ManagersInitializing?.Invoke();
        }
        // A step that throws leaves startStep on itself, so a retry resumes there.
        for (; startStep < StartStepCount; startStep++)
        {
            RunStartStep(startStep);
        }
    }

    private void RunStartStep(int step)
    {
        switch (step)
        {
            case 0: Step("NetworkManager", networkMgr!.Initialize); break;
            case 1: Step("LuaManager", luaMgr!.State == null ? luaMgr.Initialize : luaMgr.RunMainAgain); break;
            case 2: Step("SoundManager", soundMgr!.Initialize); break;
            case 3: Step("FontManager", () => fontMgr!.LoadFonts(null)); break;
            case 4: Step("ShaderManager", () => shaderMgr!.LoadShaders(null)); break;
            case 5: Step("SdkManager", sdkManager.Initialize); break;
            case 6: Step("NativeCallManager", nativeCallManager.Initialize); break;
            case 7: Step("ObjectManager", objMgr!.Initialize); break;
            case 8: Step("EffectManager", effectMgr!.Initialize); break;
            case 9: Step("TimerManager", timerMgr.Initialize); break;
            default:
                if (startRetried && luaMgr!.State != null)
                {
                    // The main script may have been mended since it ran: Main.Initialize is its new one.
                    luaMgr.RunMainAgain();
                }
                Log.Info("Calling Main.Initialize");
                Util.CallLuaMethod("Initialize", InitOKCallback);
                break;
        }
    }

    // The start-up log names each manager as it comes up, so a stalled start shows where it stopped.
    private static void Step(string managerName, Action initialize)
    {
        Log.Info("Initializing " + managerName);
        initialize();
    }
}
