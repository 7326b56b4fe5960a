namespace Zanvoria.Pack;

/// <summary>What a build did to the output folder; paths relative to it.</summary>
public sealed class BuildResult
{
    public List<string> Written { get; } = new();

    public List<string> Unchanged { get; } = new();

    public List<string> Removed { get; } = new();

    /// <summary>Every bundle name of the build in manifest order, each with its complete dependency list.</summary>
    public List<KeyValuePair<string, string[]>> Bundles { get; } = new();
}
