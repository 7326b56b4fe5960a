using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Behaviour;

/// <summary>
/// Ties a scene object to the script table of the same name: "Awake" is called on creation, and widget
/// events of the screen call script functions. The script references are held until removed or destroyed.
/// </summary>
public class LuaBehaviour : GameBehaviour
{
    private Dictionary<Zanvoria.Engine.Component, LuaEventData>? luaEvents;

    public LuaBehaviour()
    {
        luaEvents = new Dictionary<Zanvoria.Engine.Component, LuaEventData>();
    }

    /// <summary>Calls <paramref name="luafunc"/>(self, button's scene object) on each click, replacing the button's earlier handler.</summary>
    public void AddClick(Button? button, LuaTable? self, LuaFunction? luafunc)
    {
        if (!Exists(button) || luafunc == null || !luafunc.IsAlive)
        {
            return;
        }
        RemoveClick(button);
        Store(button!, self, luafunc);
        GameObject target = button!.gameObject;
        button.onClick.AddListener(() =>
        {
            if (luafunc.IsAlive)
            {
                luafunc.Call(self, target);
            }
        });
    }

    /// <summary>Releases the button's handler and removes every click listener it has, others' too.</summary>
    public void RemoveClick(Button? button)
    {
        if (!Exists(button))
        {
            return;
        }
        Forget(button!);
        button!.onClick.RemoveAllListeners();
    }

    /// <summary>Calls <paramref name="luafunc"/>(self, new state, toggle) on each change of the toggle.</summary>
    public void AddToggleClick(Toggle? toggle, LuaTable? self, LuaFunction? luafunc)
    {
        if (!Exists(toggle) || luafunc == null || !luafunc.IsAlive)
        {
            return;
        }
        RemoveToggleClick(toggle);
        Store(toggle!, self, luafunc);
        toggle!.onValueChanged.AddListener(isOn =>
        {
            if (luafunc.IsAlive)
            {
                luafunc.Call(self, isOn, toggle);
            }
        });
    }

    public void RemoveToggleClick(Toggle? toggle)
    {
        if (!Exists(toggle))
        {
            return;
        }
        Forget(toggle!);
        toggle!.onValueChanged.RemoveAllListeners();
    }

    /// <summary>Calls <paramref name="luaFunc"/>(self, input field) when editing ends; the script reads the text from the field.</summary>
    public void AddEndEdit(InputField? input, LuaTable? self, LuaFunction? luaFunc)
    {
        if (!Exists(input) || luaFunc == null || !luaFunc.IsAlive)
        {
            return;
        }
        RemoveEndEdit(input);
        Store(input!, self, luaFunc);
        input!.onEndEdit.AddListener(_ =>
        {
            if (luaFunc.IsAlive)
            {
                luaFunc.Call(self, input);
            }
        });
    }

    public void RemoveEndEdit(InputField? input)
    {
        if (!Exists(input))
        {
            return;
        }
        Forget(input!);
        input!.onEndEdit.RemoveAllListeners();
    }

    /// <summary>
    /// Releases every handler's references, and takes the listeners off plain buttons and toggles (widgets
    /// of derived classes and input fields keep theirs); the table is dropped, as for a behaviour going away.
    /// </summary>
    public void ClearLuaEvent()
    {
        if (luaEvents == null)
        {
            return;
        }
        foreach ((Zanvoria.Engine.Component widget, LuaEventData data) in luaEvents)
        {
            data.Dispose();
            if (widget.GetType() == typeof(Button))
            {
                ((Button)widget).onClick.RemoveAllListeners();
            }
            else if (widget.GetType() == typeof(Toggle))
            {
                ((Toggle)widget).onValueChanged.RemoveAllListeners();
            }
        }
        luaEvents.Clear();
        luaEvents = null;
    }

    protected override void OnAwake() => Util.CallMethod(name, "Awake", gameObject);

    protected override void OnDestroyMe()
    {
        ClearLuaEvent();
        Util.ClearMemory();
        LuaLog.Info("~" + name + " was destroy!");
    }

    // A handler added after ClearLuaEvent still has its references kept, so they are released with the rest.
    private void Store(Zanvoria.Engine.Component widget, LuaTable? self, LuaFunction func)
    {
        luaEvents ??= new Dictionary<Zanvoria.Engine.Component, LuaEventData>();
        luaEvents[widget] = new LuaEventData(self, func);
    }

    private void Forget(Zanvoria.Engine.Component widget)
    {
        if (luaEvents != null && luaEvents.Remove(widget, out LuaEventData? data))
        {
            data.Dispose();
        }
    }
}
