using System.Collections;
using ZanClient.Data;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Utility;

public static partial class LuaHelper
{
    private const float SettleSeconds = 0.1f;

    /// <summary>The level the change under way goes on to when the scripts leave the loader scene.</summary>
    private static LevelType newLevel;

    /// <summary>
    /// Changes the scene through the loader scene: there <paramref name="onLeave"/>(self, Loader, next) is
    /// called, and when the scripts invoke next the level read from the latest call loads and
    /// <paramref name="onEnter"/>(self, level, done) is called. Each reference is released once its callback ran.
    /// </summary>
    public static void LoadLevel(LevelType levelType, LuaTable? self, LuaFunction? onLeave, LuaFunction? onEnter)
    {
        newLevel = levelType;
        Util.StartRoutine(OnLoadLevel(LevelType.Loader, self, onLeave, onEnter));
    }

    private static IEnumerator OnLoadLevel(LevelType level, LuaTable? self, LuaFunction? onLeave, LuaFunction? onEnter)
    {
        AsyncOperation load = SceneManager.LoadSceneAsync((int)level);
        yield return load;
        if (load.error != null)
        {
            // The scene stayed as it was: the scripts are not told of a level they are not in.
            Log.Error($"OnLoadLevel {level} failed: {load.error}");
            Release(self, onLeave, onEnter);
            yield break;
        }
        yield return new WaitForSeconds(SettleSeconds);
        if (level == LevelType.Loader)
        {
            LeaveLoader(self, onLeave, onEnter);
        }
        else
        {
            Enter(level, self, onEnter);
        }
    }

    private static void LeaveLoader(LuaTable? self, LuaFunction? onLeave, LuaFunction? onEnter)
    {
        if (onLeave == null || !onLeave.IsAlive)
        {
            // Nothing can go on from here, so the rest of the change is dropped with its references.
            Release(self, null, onEnter);
            return;
        }
        bool left = false;
        Action next = () =>
        {
            // A second call would load the level again over the one just entered.
            if (left)
            {
                return;
            }
            left = true;
            Util.StartRoutine(OnLoadLevel(newLevel, self, null, onEnter));
        };
        try
        {
            onLeave.Call(self, LevelType.Loader, next);
        }
        finally
        {
            onLeave.Dispose();
        }
    }

    private static void Enter(LevelType level, LuaTable? self, LuaFunction? onEnter)
    {
        try
        {
            if (onEnter != null && onEnter.IsAlive)
            {
                Action done = () => LuaLog.Colored("OnLoadLevel " + level + " OK!!!", Color.green);
                onEnter.Call(self, level, done);
            }
        }
        finally
        {
            Release(self, null, onEnter);
        }
    }

    private static void Release(LuaTable? self, LuaFunction? onLeave, LuaFunction? onEnter)
    {
        ReleaseRef(onLeave);
        ReleaseRef(onEnter);
        ReleaseRef(self);
    }

    private static void ReleaseRef(LuaReference? reference)
    {
        if (reference != null && reference.IsAlive)
        {
            reference.Dispose();
        }
    }
}
