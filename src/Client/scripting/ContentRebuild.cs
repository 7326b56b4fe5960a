namespace ZanClient.Manager;

/// <summary>
/// What one in-process build of the repository's content sources did: the bundles it wrote or removed (bundle
/// names as the loader uses them, the manifest as "res") and the tables it wrote (table classes, "DungeonTable"),
/// and why a part was not built (the source file and line first). Assets and tables build apart: a broken table
/// row leaves every table file as it was, and the rebuilt assets are still taken in.
/// </summary>
public sealed class ContentRebuild
{
    public ContentRebuild(IReadOnlyList<string> bundles, IReadOnlyList<string> tables, string? error)
    {
        Bundles = bundles;
        Tables = tables;
        Error = error;
    }

    public IReadOnlyList<string> Bundles { get; }

    public IReadOnlyList<string> Tables { get; }

    /// <summary>Why a part of the build stopped; null when all of it went through.</summary>
    public string? Error { get; }

    public bool Changed => Bundles.Count > 0 || Tables.Count > 0;
}
