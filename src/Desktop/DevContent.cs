using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Pack;
using Zanvoria.Pack.Schema;
using Zanvoria.Pack.Tables;

namespace Zanvoria.Desktop;

/// <summary>
/// Developer mode from a repository: the content builder runs in-process on the repository's asset and table
/// sources into the data folder, which then holds bundles and tables as an installed game's would. It builds
/// incrementally, so a start after a small change rewrites only what changed, and so does a rebuild while the
/// game runs. The scripts' copy of the message schema (game/lua/proto/game_pb.lua) is brought up to the schema
/// this build carries, as the content build does.
/// </summary>
internal static class DevContent
{
    /// <summary>
    /// Builds "game/assets" and "game/tables" of the repository into the folder. When a source is broken and the
    /// folder holds an earlier build, the game starts with that, the broken source waiting on the error screen for
    /// its fix; false, with the reason logged, when there is nothing to start with.
    /// </summary>
    public static bool Build(string root, string dataFolder)
    {
        string schema = Path.Combine(root, "game", "lua", "proto", "game_pb.lua");
        ContentRebuild built = Rebuild(root, dataFolder);
        if (built.Error != null)
        {
            if (!HasEarlierBuild(dataFolder))
            {
                Log.Error("Developer mode: the content cannot be built from the repository's sources: " + built.Error);
                return false;
            }
            Log.Warning("Developer mode: a content source does not build; the game starts with the content of the last build, and the saved fix is built");
            ScriptReloader.StartContentError = built.Error;
        }
        try
        {
            if (MessagesCommand.Write(schema))
            {
                Log.Info($"Developer mode: {DevProject.ShownPath(schema)} written from the message schema this build carries");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Developer mode: {DevProject.ShownPath(schema)} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Builds the repository's assets and tables into the folder again and says what was written. A broken source
    /// (a bad CSV row, a template that is not JSON) writes nothing of its kind and is given back with its file and
    /// line, the paths as the repository names them ("game/tables/DungeonTable.csv line 3: ..."); the other kind
    /// is built all the same.
    /// </summary>
    public static ContentRebuild Rebuild(string root, string dataFolder)
    {
        string assets = Path.Combine(root, "game", "assets");
        string tables = Path.Combine(root, "game", "tables");
        var errors = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string[] changedBundles = [];
        BuildResult? bundles = null;
        try
        {
            bundles = new ContentBuilder(new PackOptions { Source = assets, Output = dataFolder, ExtName = AppConst.ExtName }).Build();
            changedBundles = bundles.Written.Concat(bundles.Removed)
                .Select(path => path.StartsWith("res/", StringComparison.Ordinal) ? path[4..] : path)
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
        catch (PackException e)
        {
            errors.Add(AssetSourceInRepositoryTerms(e.Message, assets));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(InRepositoryTerms(e.Message, root));
        }
        var writtenTables = new List<string>();
        int tableCount = 0;
        try
        {
            var (written, unchanged) = TablesCommand.Build(tables, dataFolder, writtenTables);
            tableCount = written + unchanged;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            errors.Add(InRepositoryTerms(e.Message, root));
        }
        if (errors.Count == 0)
        {
            Log.Info($"Developer mode: content built from {DevProject.ShownPath(assets)} and {DevProject.ShownPath(tables)} into {dataFolder}: "
                     + $"{bundles!.Bundles.Count} bundles ({bundles.Written.Count} written), {tableCount} tables ({writtenTables.Count} written) in {clock.Elapsed.TotalSeconds:0.00} s");
        }
        return new ContentRebuild(changedBundles, writtenTables.Order(StringComparer.Ordinal).ToArray(), errors.Count == 0 ? null : string.Join("\n", errors));
    }

    // The content builder names an asset source relative to the asset folder, at the start of its message.
    private static string AssetSourceInRepositoryTerms(string message, string assets)
    {
        int end = message.IndexOfAny([':', ' ']);
        return end > 0 && File.Exists(Path.Combine(assets, message[..end])) ? "game/assets/" + message : message;
    }

    // Bundles with their manifest, and tables: what a start needs, as an earlier build left them.
    private static bool HasEarlierBuild(string dataFolder) =>
        File.Exists(Path.Combine(dataFolder, "res", AppConst.ResIndexFile))
        && Directory.Exists(Path.Combine(dataFolder, "Tables"))
        && Directory.EnumerateFiles(Path.Combine(dataFolder, "Tables"), "*.bytes").Any();

    /// <summary>The rebuild of <paramref name="root"/>'s sources into <paramref name="dataFolder"/>, for the script reloader to run on a save.</summary>
    public static Func<ContentRebuild> RebuilderFor(string root, string dataFolder) => () => Rebuild(root, dataFolder);

    private static string InRepositoryTerms(string message, string root) => message.Replace(root.TrimEnd('/') + "/", "", StringComparison.Ordinal);
}
