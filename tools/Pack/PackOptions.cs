namespace Zanvoria.Pack;

/// <summary>What to build from where.</summary>
public sealed record PackOptions
{
    /// <summary>The asset source folder holding "pack.json".</summary>
    public required string Source { get; init; }

    /// <summary>The packaged-content folder; bundles go to its "res/" folder.</summary>
    public required string Output { get; init; }

    /// <summary>The bundle file extension, with its dot.</summary>
    public string ExtName { get; init; } = AppConst.ExtName;
}
