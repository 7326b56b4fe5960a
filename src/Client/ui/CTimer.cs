namespace ZanClient.Component;

public class CTimer : BaseObject
{
    private static CTimer? instance;

    public static CTimer Create() => instance ??= new CTimer();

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
