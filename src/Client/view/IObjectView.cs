/// <summary>A plain view carried by a scene object: its carrier's creation, frames and destruction reach it.</summary>
public interface IObjectView
{
    void OnAwake();

    void OnUpdate();

    void OnDispose();
}
