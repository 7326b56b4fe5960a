namespace Zanvoria.Engine;

/// <summary>
/// A component with life-cycle hooks, run by the frame loop in this order: <see cref="Awake"/> (once,
/// when added to an object active in the hierarchy or when its object first becomes active),
/// <see cref="OnEnable"/>, <see cref="Start"/> (once, before its first frame), then each frame
/// <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/>
/// and <see cref="OnDestroy"/> at the end. An exception thrown by a hook is logged and the frame goes on.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabledSelf = true;

    internal int updateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal int lateUpdateSlot = -1;

    /// <summary>Awake has run.</summary>
    internal bool Awoken { get; private set; }

    /// <summary>Start has run.</summary>
    internal bool Started { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since: the component is live in the frame loop.</summary>
    internal bool Running { get; private set; }

    internal bool StartQueued { get; set; }

    internal HookSet Hooks { get; private set; }

    /// <summary>Whether the component is switched on; a disabled component gets no frame hooks.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }
            enabledSelf = value;
            if (IsAlive && IsAttached && Awoken && gameObject.activeInHierarchy)
            {
                if (value)
                {
                    Enable();
                }
                else
                {
                    Disable();
                }
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => Running;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Sets the flag without hooks, for loaders and copies before the object is live.</summary>
    internal void SetEnabledSilently(bool value) => enabledSelf = value;

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeStart()
    {
        Started = true;
        Guard(LifeHook.Start);
    }

    internal void InvokeApplicationQuit() => Guard(LifeHook.OnApplicationQuit);

    internal override void OnAttachedActive()
    {
        Hooks = HookSet.Of(GetType());
        Awoken = true;
        Guard(LifeHook.Awake);
        if (IsAlive && enabledSelf && gameObject.activeInHierarchy && !Running)
        {
            Enable();
        }
    }

    internal override void OnOwnerActiveChanged(bool active)
    {
        if (active)
        {
            if (enabledSelf && !Running)
            {
                Enable();
            }
        }
        else
        {
            if (Running)
            {
                Disable();
            }
            StopAllRoutines();
        }
    }

    internal override void OnRemoving()
    {
        if (Running)
        {
            Disable();
        }
        StopAllRoutines();
        if (Awoken)
        {
            Guard(LifeHook.OnDestroy);
        }
    }

    private void Enable()
    {
        Running = true;
        EngineWorld.Register(this);
        Guard(LifeHook.OnEnable);
    }

    private void Disable()
    {
        Running = false;
        EngineWorld.Unregister(this);
        Guard(LifeHook.OnDisable);
    }

    /// <summary>Runs one life-cycle hook; a failure is logged and the caller goes on. No delegate, so pooled objects switching on and off allocate nothing.</summary>
    private void Guard(LifeHook hook)
    {
        try
        {
            switch (hook)
            {
                case LifeHook.Awake:
                    Awake();
                    break;
                case LifeHook.OnEnable:
                    OnEnable();
                    break;
                case LifeHook.Start:
                    Start();
                    break;
                case LifeHook.OnDisable:
                    OnDisable();
                    break;
                case LifeHook.OnDestroy:
                    OnDestroy();
                    break;
                case LifeHook.OnApplicationQuit:
                    OnApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.{hook} on '{name}'");
        }
    }
}
