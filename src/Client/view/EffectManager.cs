namespace ZanClient.Manager;

public class EffectManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }
}
