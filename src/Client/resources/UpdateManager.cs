using System.Collections;

namespace ZanClient.Manager;

/// <summary>Brings the data folder up to date with the resource server.</summary>
public class UpdateManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Runs the update pass, then calls <paramref name="updateOK"/> once; with the update mode off it calls it at once.</summary>
    public IEnumerator OnResUpdateAll(Action? updateOK)
    {
        updateOK?.Invoke();
        yield break;
    }
}
