namespace ZanClient.Manager;

public class ShaderManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }
}
