public class TableManager : BaseObject
{
    private static TableManager? instance;

    public static TableManager Create() => instance ??= new TableManager();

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
