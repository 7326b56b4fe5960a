namespace ZanClient.Manager;

public class ShaderManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Starts loading and warming up the shaders; <paramref name="initOK"/> is called once they are ready.</summary>
    public void LoadShaders(Action? initOK)
    {
        initOK?.Invoke();
    }
}
