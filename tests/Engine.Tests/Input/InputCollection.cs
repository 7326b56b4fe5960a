namespace Zanvoria.Engine.Tests.Input;

/// <summary>Input and touch reports are process-wide; tests that drive them run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InputCollection
{
    public const string Name = "Input";
}
