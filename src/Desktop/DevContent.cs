using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Pack;
using Zanvoria.Pack.Schema;
using Zanvoria.Pack.Tables;

namespace Zanvoria.Desktop;

/// <summary>
/// Developer mode from a repository: the content builder runs in-process on the repository's asset and table
/// sources into the data folder, which then holds bundles and tables as an installed game's would. It builds
/// incrementally, so a start after a small change rewrites only what changed. The scripts' copy of the message schema
/// (game/lua/proto/game_pb.lua) is brought up to the schema this build carries, as the content build does.
/// </summary>
internal static class DevContent
{
    /// <summary>Builds "game/assets" and "game/tables" of the repository into the folder; false, with the reason logged, when a source is broken.</summary>
    public static bool Build(string root, string dataFolder)
    {
        string assets = Path.Combine(root, "game", "assets");
        string tables = Path.Combine(root, "game", "tables");
        try
        {
            var builder = new ContentBuilder(new PackOptions { Source = assets, Output = dataFolder, ExtName = AppConst.ExtName });
            BuildResult bundles = builder.Build();
            var (written, unchanged) = TablesCommand.Build(tables, dataFolder);
            string schema = Path.Combine(root, "game", "lua", "proto", "game_pb.lua");
            if (MessagesCommand.Write(schema))
            {
                Log.Info($"Developer mode: {DevProject.ShownPath(schema)} written from the message schema this build carries");
            }
            Log.Info($"Developer mode: content built from {DevProject.ShownPath(assets)} and {DevProject.ShownPath(tables)} into {dataFolder}: "
                     + $"{bundles.Bundles.Count} bundles ({bundles.Written.Count} written), {written + unchanged} tables ({written} written)");
            return true;
        }
        catch (Exception e) when (e is PackException or IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Error("Developer mode: the content cannot be built from the repository's sources: " + e.Message);
            return false;
        }
    }
}
