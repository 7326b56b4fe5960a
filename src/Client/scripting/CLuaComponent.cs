using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>
/// Binds its scene object to a script object of the class <c>componentName</c>: on creation the scripts'
/// <c>Main.AddComponent</c> makes it, and each life-cycle moment reaches it through <c>Main.CallTableFunc</c>
/// with the class name and the object's instance id.
/// </summary>
public class CLuaComponent : Zanvoria.Engine.Behaviour
{
    [SerializeField]
    private string componentName = "";

    [SerializeField]
    private bool autoCallLuaEvent = true;

    protected override void Awake()
    {
        if (!CallsScripts)
        {
            return;
        }
        Util.CallLuaMethod("AddComponent", componentName, gameObject);
        CallTableFunc("Awake");
    }

    protected override void OnEnable() => CallTableFunc("OnEnable");

    protected override void Start() => CallTableFunc("Start");

    protected override void OnDisable() => CallTableFunc("OnDisable");

    protected override void OnDestroy() => CallTableFunc("OnDestroy");

    private bool CallsScripts => autoCallLuaEvent && !string.IsNullOrEmpty(componentName);

    private void CallTableFunc(string funcName)
    {
        if (CallsScripts)
        {
            Util.CallLuaMethod("CallTableFunc", componentName, gameObject.InstanceId, funcName);
        }
    }
}
