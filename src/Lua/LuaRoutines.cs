using System.Collections;
using Zanvoria.Engine;
using Zanvoria.Engine.Diagnostics;

namespace Zanvoria.Lua;

/// <summary>
/// The native half of the script routine helpers: each wait is an engine routine on the owner
/// component, which calls the script's continuation when the wait is over. Scripts reach it as the
/// global "LuaRoutines" through StartCoroutine, WaitForSeconds, WaitForFixedUpdate,
/// WaitForEndOfFrame and WaitForNextFrame of the base script.
/// </summary>
public sealed class LuaRoutines
{
    private static readonly WaitForFixedUpdate FixedStep = new();
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private LuaRoutines(Behaviour owner)
    {
        Owner = owner;
    }

    /// <summary>The component whose routines the script waits run as.</summary>
    public Behaviour Owner { get; }

    /// <summary>Registers the helpers in the state so script routines run on <paramref name="owner"/>.</summary>
    public static LuaRoutines Register(LuaState lua, Behaviour owner)
    {
        if (lua.FindClassFor(typeof(LuaRoutines)) == null)
        {
            lua.RegisterClass(typeof(LuaRoutines), "Zanvoria.LuaRoutines")
                .Method(nameof(WaitSeconds))
                .Method(nameof(WaitFixedStep))
                .Method(nameof(WaitEndOfFrame))
                .Method(nameof(WaitFrame));
        }
        var routines = new LuaRoutines(owner);
        lua.SetGlobal("LuaRoutines", routines);
        return routines;
    }

    public void WaitSeconds(LuaFunction resume, float seconds) => Start(resume, new WaitForSeconds(seconds));

    public void WaitFixedStep(LuaFunction resume) => Start(resume, FixedStep);

    public void WaitEndOfFrame(LuaFunction resume) => Start(resume, EndOfFrame);

    public void WaitFrame(LuaFunction resume) => Start(resume, null);

    private void Start(LuaFunction resume, object? wait) => Owner.StartRoutine(Run(resume, wait));

    private static IEnumerator Run(LuaFunction resume, object? wait)
    {
        try
        {
            yield return wait;
            if (resume.IsAlive)
            {
                using var _ = ScriptTime.For(ScriptTimeKind.Coroutines);
                resume.Invoke();
            }
        }
        finally
        {
            resume.Dispose();
        }
    }
}
