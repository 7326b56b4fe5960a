using Zanvoria.Engine;
using Zanvoria.Engine.Diagnostics;
using Zanvoria.Lua;

namespace ZanClient.Component;

/// <summary>
/// The process-wide timer service: timers in seconds of frame time (one-shot or repeating) and tickers
/// in updates. Callbacks run on the frame thread, newest first. A failing callback is logged and the pass
/// goes on with the next one: one script error must not silence every other timer. A failing repeating
/// timer keeps its place and fires again; its failures after the first are logged as a count only.
/// </summary>
public class CTimer : BaseObject
{
    private static CTimer? instance;

    // Reentrant, so a callback that adds or removes timers while the service holds it cannot deadlock.
    private readonly object mlock = new();
    private readonly List<TickerInfo> tickers = new();
    private readonly List<TickerInfo> expireTickers = new();
    private readonly List<TimerInfo> timers = new();
    private readonly List<TimerInfo> expireTimers = new();

    public static CTimer Create() => instance ??= new CTimer();

    /// <summary>Forgets the service and its timers, so a test that starts the game afresh gets none of the last run's.</summary>
    internal static void ResetInstance() => instance = null;

    public override void Initialize()
    {
        isOnUpdate = true;
    }

    public override void OnUpdate(float deltaTime)
    {
        OnTimer(deltaTime);
        OnTicker(deltaTime);
    }

    public override void OnDispose()
    {
    }

    public TimerInfo AddTimer(float expires, float interval, Action<object?> func, object? param = null, bool runNow = false)
    {
        var timer = new TimerInfo { sharpfunc = func, param = param, expire = expires, interval = interval, tick = runNow ? interval : 0f };
        lock (mlock)
        {
            timers.Add(timer);
        }
        return timer;
    }

    public TimerInfo AddLuaTimer(float expires, float interval, LuaTable? self, LuaFunction? func, object? param, bool runNow)
    {
        var timer = new TimerInfo { luaself = self, luaFunc = func, param = param, expire = expires, interval = interval, tick = runNow ? interval : 0f };
        lock (mlock)
        {
            timers.Add(timer);
        }
        return timer;
    }

    /// <summary>Stops the timer at once; it is disposed at the end of the next timer pass.</summary>
    public void RemoveTimer(TimerInfo? timer)
    {
        if (timer == null)
        {
            return;
        }
        lock (mlock)
        {
            expireTimers.Add(timer);
        }
    }

    /// <summary>Adds one ticker per entry: key = action id, value = updates to wait.</summary>
    public void CreateTicker(Dictionary<uint, uint> kv, object? param, Action<uint, object?> action)
    {
        lock (mlock)
        {
            foreach (KeyValuePair<uint, uint> entry in kv)
            {
                tickers.Add(new TickerInfo { typeId = entry.Key, frameCount = entry.Value, refCount = 0, param = param, action = action });
            }
        }
    }

    private void OnTimer(float deltaTime)
    {
        if (timers.Count == 0)
        {
            return;
        }
        for (int i = timers.Count - 1; i >= 0; i--)
        {
            if (i >= timers.Count)
            {
                continue;
            }
            TimerInfo timer = timers[i];
            if (expireTimers.Contains(timer))
            {
                continue;
            }
            timer.tick += deltaTime;
            if (timer.expire > 0f)
            {
                if (timer.tick >= timer.expire)
                {
                    lock (mlock)
                    {
                        expireTimers.Add(timer);
                    }
                    Fire(timer);
                }
            }
            else if (timer.tick >= timer.interval)
            {
                timer.tick = 0f;
                Fire(timer);
            }
        }
        lock (mlock)
        {
            for (int i = 0; i < expireTimers.Count; i++)
            {
                DisposeTimer(expireTimers[i]);
            }
            expireTimers.Clear();
        }
    }

    /// <summary>How often a timer that keeps failing is reported again after its first, fully logged, failure.</summary>
    internal const int RepeatedFailureReport = 1000;

    private static void Fire(TimerInfo timer)
    {
        using var _ = ScriptTime.For(ScriptTimeKind.Timers);
        try
        {
            timer.sharpfunc?.Invoke(timer.param);
            timer.luaFunc?.Call(timer.luaself, timer.param);
        }
        catch (Exception e)
        {
            timer.failures++;
            if (timer.failures == 1)
            {
                Log.Exception(e, "Timer callback failed");
            }
            else if (timer.failures % RepeatedFailureReport == 0)
            {
                Log.Error($"Timer callback failed {timer.failures} times, last: {FirstLine(e.Message)}");
            }
        }
    }

    private static void FireTicker(TickerInfo ticker)
    {
        try
        {
            ticker.action(ticker.typeId, ticker.param);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ticker action " + ticker.typeId + " failed");
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    private void DisposeTimer(TimerInfo timer)
    {
        if (timer.luaself != null)
        {
            timer.luaself.Dispose();
            timer.luaself = null;
        }
        if (timer.luaFunc != null)
        {
            timer.luaFunc.Dispose();
            timer.luaFunc = null;
        }
        timers.Remove(timer);
    }

    private void OnTicker(float deltaTime)
    {
        if (tickers.Count == 0)
        {
            return;
        }
        for (int i = tickers.Count - 1; i >= 0; i--)
        {
            if (i >= tickers.Count)
            {
                continue;
            }
            TickerInfo ticker = tickers[i];
            if (ticker.refCount == ticker.frameCount)
            {
                lock (mlock)
                {
                    expireTickers.Add(ticker);
                }
                FireTicker(ticker);
            }
            else
            {
                ticker.refCount++;
            }
        }
        lock (mlock)
        {
            for (int i = 0; i < expireTickers.Count; i++)
            {
                tickers.Remove(expireTickers[i]);
            }
            expireTickers.Clear();
        }
    }
}
