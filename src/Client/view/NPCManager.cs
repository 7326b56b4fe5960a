namespace ZanClient.Manager;

public class NPCManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }
}
