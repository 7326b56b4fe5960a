using Zanvoria.Engine;

/// <summary>Base of the client's scene components: the engine's life-cycle calls as protected hooks.</summary>
public abstract class GameBehaviour : Behaviour
{
    protected sealed override void Awake() => OnAwake();

    protected sealed override void Start() => OnStart();

    protected sealed override void FixedUpdate() => OnFixedUpdate();

    protected sealed override void Update() => OnUpdate();

    protected sealed override void LateUpdate() => OnLateUpdate();

    protected sealed override void OnDestroy() => OnDestroyMe();

    /// <summary>The component is created.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Before the component's first frame.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Each fixed physics step.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>Each frame.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Each frame, after every component's frame call.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>The component is destroyed.</summary>
    protected virtual void OnDestroyMe()
    {
    }
}
