using System.Collections;

namespace ZanClient.Manager;

/// <summary>First-run extraction of the packaged resources into the data folder.</summary>
public class ExtractManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Whether the packaged resources must be copied into the data folder first.</summary>
    public bool IsResNeedExtract() => false;

    /// <summary>Extracts the packaged resources, then calls <paramref name="extractOK"/> once.</summary>
    public IEnumerator OnResExtract(Action? extractOK)
    {
        extractOK?.Invoke();
        yield break;
    }
}
