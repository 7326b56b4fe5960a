public class NativeCallManager : BaseObject
{
    private static NativeCallManager? instance;

    public static NativeCallManager Create() => instance ??= new NativeCallManager();

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }
}
