using ZanClient.Define;
using ZanClient.Manager;
using Zanvoria.Engine;

/// <summary>The entry component on the first scene's object tagged "GameManager": builds the registry and drives it.</summary>
public class Main : GameBehaviour
{
    protected override void OnAwake()
    {
        AppConst.AppState = AppState.IsPlaying;
        // Script errors from the first one on are reported whole in the log and shown in the window.
        ScriptErrorNotice.Install();
        ScriptErrorScreen.Install();
        base.OnAwake();
        BaseBehaviour.Initialize();
        DontDestroyOnLoad(gameObject);
        ManagementCenter.GetManager<GameManager>()?.Initialize();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        BaseBehaviour.OnUpdate(Time.deltaTime);
    }

    protected override void OnDestroyMe()
    {
        base.OnDestroyMe();
        Log.Info("~Main was destroyed");
    }

    protected override void OnApplicationQuit()
    {
        AppConst.AppState = AppState.Exiting;
    }
}
