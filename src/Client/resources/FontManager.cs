namespace ZanClient.Manager;

public class FontManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Starts loading the fonts; <paramref name="initOK"/> is called once they are ready.</summary>
    public void LoadFonts(Action? initOK)
    {
        initOK?.Invoke();
    }
}
