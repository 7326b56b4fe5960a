using Zanvoria.Engine;

namespace Zanvoria.Lua;

/// <summary>
/// The per-frame driver: each frame it raises the scripts' frame, after-frame and fixed-step events
/// (FrameEvents of the base script) and then performs the reference releases queued by other threads.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    private LuaFunction? update;
    private LuaFunction? lateUpdate;
    private LuaFunction? fixedUpdate;
    private LuaState? lua;

    /// <summary>The state whose events this driver raises; set once the base scripts have run.</summary>
    public LuaState? State
    {
        get => lua;
        set
        {
            Release();
            lua = value;
            if (value != null)
            {
                update = value.GetFunction("FrameEvents.OnUpdate");
                lateUpdate = value.GetFunction("FrameEvents.OnLateUpdate");
                fixedUpdate = value.GetFunction("FrameEvents.OnFixedUpdate");
            }
        }
    }

    protected override void Update()
    {
        if (lua == null || lua.IsDisposed)
        {
            return;
        }
        update?.Call<float, float, object?>(Time.deltaTime, Time.unscaledDeltaTime);
        lua.Collect();
    }

    protected override void LateUpdate()
    {
        if (lua != null && !lua.IsDisposed)
        {
            lateUpdate?.Invoke();
        }
    }

    protected override void FixedUpdate()
    {
        if (lua != null && !lua.IsDisposed)
        {
            fixedUpdate?.Call<float, object?>(Time.fixedDeltaTime);
        }
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        update?.Dispose();
        lateUpdate?.Dispose();
        fixedUpdate?.Dispose();
        update = lateUpdate = fixedUpdate = null;
    }
}
