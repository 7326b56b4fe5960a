using ZanClient.Data;
using ZanClient.Define;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Utility;

/// <summary>Script-side helpers: running native callables, widget events and scene changes with script callbacks.</summary>
public static partial class LuaHelper
{
    private const string VersionFormat = "当前版本：{0}";

    private static readonly Dictionary<Button, LuaFunction> btnClickEvents = new();

    /// <summary>Invokes a native parameterless callable handed to a script, if present.</summary>
    public static void CallAction(Action? action) => action?.Invoke();

    /// <summary>"当前版本：" and the data folder's "version.txt" as it is; nothing after it in developer mode or without the file.</summary>
    public static string GetVersionInfo()
    {
        string version = "";
        string file = Util.DataPath + "version.txt";
        if (!AppConst.DebugMode && File.Exists(file))
        {
            version = File.ReadAllText(file);
        }
        return string.Format(VersionFormat, version);
    }

    /// <summary>Makes <paramref name="func"/>(button's scene object) the button's only click listener.</summary>
    public static void AddButtonClick(Button? button, LuaFunction? func)
    {
        if (!EngineObject.Exists(button) || func == null || !func.IsAlive)
        {
            return;
        }
        button!.onClick.RemoveAllListeners();
        GameObject target = button.gameObject;
        button.onClick.AddListener(() =>
        {
            if (func.IsAlive)
            {
                func.Call(target);
            }
        });
        // The replaced function has lost its listener; nothing can call it any more.
        if (btnClickEvents.TryGetValue(button, out LuaFunction? earlier) && !ReferenceEquals(earlier, func) && earlier.IsAlive)
        {
            earlier.Dispose();
        }
        btnClickEvents[button] = func;
    }

    /// <summary>Releases the button's stored function and removes every click listener it has.</summary>
    public static void RemoveButtonClick(Button? button)
    {
        if (!EngineObject.Exists(button))
        {
            return;
        }
        if (btnClickEvents.Remove(button!, out LuaFunction? func) && func.IsAlive)
        {
            func.Dispose();
        }
        button!.onClick.RemoveAllListeners();
    }

    /// <summary>Raises "BeginPlay" on the application's event bus with the map id.</summary>
    public static void InitBeginPlay(uint mapid) => EventBus.Global.Raise(EventNames.EvBeginPlay, mapid);
}
