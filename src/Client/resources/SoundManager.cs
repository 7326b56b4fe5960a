namespace ZanClient.Manager;

public class SoundManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }
}
