using Zanvoria.Lua;

namespace ZanClient.Component;

/// <summary>One scheduled timer; also the handle for removing it.</summary>
public class TimerInfo
{
    /// <summary>Delay of a one-shot timer; 0 or less makes the timer repeat.</summary>
    public float expire;

    /// <summary>Time accumulated since the timer started or last fired.</summary>
    public float tick;

    /// <summary>Period of a repeating timer; also the starting tick of a timer added to run now.</summary>
    public float interval;

    public object? param;
    public LuaTable? luaself;
    public LuaFunction? luaFunc;
    public Action<object?>? sharpfunc;

    /// <summary>How many times the callback has failed; only the first failure is logged in full.</summary>
    internal int failures;
}
