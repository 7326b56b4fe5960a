using Zanvoria.Engine;
using Zanvoria.Engine.Animation;
using Zanvoria.Lua;

namespace ZanClient.Component;

/// <summary>Plays a state of the animator on its own object and tells a script once that state has played through.</summary>
public class CLuaAnimator : Zanvoria.Engine.Behaviour
{
    private bool canPlay;
    private LuaTable? self;
    private LuaFunction? onPlayEnd;
    private Animator? animator;

    /// <summary>Keeps the script table and the function called with (self, scene object) at the end of each played state.</summary>
    public void Initialize(LuaTable? self, LuaFunction? endCall)
    {
        // References replaced here could never be called again; they go back to the scripts.
        if (!ReferenceEquals(this.self, self))
        {
            Release(this.self);
        }
        if (!ReferenceEquals(onPlayEnd, endCall))
        {
            Release(onPlayEnd);
        }
        this.self = self;
        onPlayEnd = endCall;
    }

    /// <summary>Plays the named state; nothing without an animator on the object.</summary>
    public void Play(string animName)
    {
        if (!Exists(animator))
        {
            return;
        }
        canPlay = true;
        animator!.Play(animName);
    }

    /// <summary>Releases the script table and the end function.</summary>
    public void Dispose()
    {
        Release(self);
        self = null;
        Release(onPlayEnd);
        onPlayEnd = null;
    }

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (!Exists(animator) || !canPlay || animator!.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f)
        {
            return;
        }
        canPlay = false;
        if (onPlayEnd != null && onPlayEnd.IsAlive)
        {
            onPlayEnd.Call(self, gameObject);
        }
    }

    protected override void OnDestroy() => Dispose();

    private static void Release(LuaReference? reference)
    {
        if (reference != null && reference.IsAlive)
        {
            reference.Dispose();
        }
    }
}
