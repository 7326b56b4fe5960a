public class SdkManager : BaseObject
{
    private static SdkManager? instance;

    public static SdkManager Create() => instance ??= new SdkManager();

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
