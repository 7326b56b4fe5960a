using Zanvoria.Engine;

namespace Zanvoria.Bench.Engine;

/// <summary>A behaviour whose frame hook does nothing: measures the loop's own cost per component.</summary>
public sealed class EmptyUpdate : Behaviour
{
    protected override void Update()
    {
    }
}
