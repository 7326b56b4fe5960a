using System.Collections;
using Zanvoria.Engine;

namespace Zanvoria.Bench.Engine;

/// <summary>A behaviour with every frame hook and a routine that waits a frame at a time, forever.</summary>
public sealed class BusyBehaviour : Behaviour
{
    private int ticks;

    protected override void Start() => StartRoutine(Tick());

    protected override void FixedUpdate() => ticks++;

    protected override void Update() => ticks++;

    protected override void LateUpdate() => ticks++;

    private IEnumerator Tick()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }
}
