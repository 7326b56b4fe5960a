public class ConfigManager : BaseObject
{
    private static ConfigManager? instance;

    public static ConfigManager Create() => instance ??= new ConfigManager();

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
