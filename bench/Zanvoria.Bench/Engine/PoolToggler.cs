using Zanvoria.Engine;

namespace Zanvoria.Bench.Engine;

/// <summary>Switches a set of objects off and on again every frame, as object pools do with bullets and numbers.</summary>
public sealed class PoolToggler : Behaviour
{
    public GameObject[] Targets = Array.Empty<GameObject>();

    protected override void Update()
    {
        foreach (GameObject target in Targets)
        {
            target.SetActive(false);
            target.SetActive(true);
        }
    }
}
