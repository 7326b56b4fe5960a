using ZanClient.Platform;
using Zanvoria.Engine;

/// <summary>Calls from the scripts into the activity that hosts the client.</summary>
public class NativeCallManager : BaseObject
{
    private static NativeCallManager? instance;

    /// <summary>The engine's player class, once <see cref="Initialize"/> has run.</summary>
    public PlayerClass? jc;

    /// <summary>The current activity, read from the player class.</summary>
    public HostActivity? jo;

    public static NativeCallManager Create() => instance ??= new NativeCallManager();

    public override void Initialize()
    {
        jc = new PlayerClass(PlayerClass.ClassName);
        jo = jc.GetStatic(PlayerClass.ActivityField);
    }

    /// <summary>Calls the activity's method of that name with those arguments; no result is expected.</summary>
    public void CallNativeMethod(string methodName, object?[] args)
    {
        if (jo == null)
        {
            Log.Error($"CallNativeMethod {methodName}: there is no hosting activity; NativeCallManager.Initialize has not run.");
            return;
        }
        jo.Call(methodName, args);
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }
}
