using System.Collections;
using ZanClient.Utility;
using Zanvoria.Engine;

public abstract partial class BaseBehaviour
{
    private GameObject? _battleScene;

    /// <summary>The scene object at "/MainGame/BattleScene", looked up on first use and cached while it exists.</summary>
    protected GameObject? battleScene
    {
        get
        {
            if (_battleScene == null || !_battleScene.IsAlive)
            {
                _battleScene = GameObject.Find("/MainGame/BattleScene");
            }
            return _battleScene;
        }
    }

    /// <summary>Destroys the engine object at the end of the frame; an absent one is ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (EngineObject.Exists(obj))
        {
            EngineObject.Destroy(obj);
        }
    }

    /// <summary>Destroys the engine object after <paramref name="t"/> seconds; an absent one is ignored.</summary>
    public static void Destroy(EngineObject? obj, float t)
    {
        if (EngineObject.Exists(obj))
        {
            EngineObject.Destroy(obj, t);
        }
    }

    /// <summary>An engine copy of the object.</summary>
    public T Instantiate<T>(T original) where T : EngineObject => EngineObject.Instantiate(original);

    /// <summary>An engine copy of the object, for callers that know it only as an engine object (the scripts).</summary>
    public EngineObject Instantiate(EngineObject original) => EngineObject.Instantiate(original);

    /// <summary>Starts a routine on the entry component, so it survives scene changes and its starter.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Util.StartRoutineOnMain(routine);
}
