using ZanClient.Utility;

/// <summary>Base of the extension managers: single instances held by name in the second registry.</summary>
public abstract class BaseObject
{
    public bool isOnUpdate;

    /// <summary>The data folder, ending in "/".</summary>
    protected string DataPath => Util.DataPath;

    public abstract void Initialize();

    public abstract void OnUpdate(float deltaTime);

    public abstract void OnDispose();
}
