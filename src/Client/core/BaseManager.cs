namespace ZanClient.Manager;

/// <summary>Base of every registered manager; updated by the frame pass while <see cref="isOnUpdate"/> is set.</summary>
public abstract class BaseManager : BaseBehaviour
{
    public bool isOnUpdate;

    public new abstract void Initialize();

    public new abstract void OnUpdate(float deltaTime);
}
