namespace ZanClient.Manager;

public class ObjectManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }
}
