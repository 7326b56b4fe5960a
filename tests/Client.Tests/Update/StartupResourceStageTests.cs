/*
 * Builds content from the repository's own assets and Lua scripts, publishes it to a local
 * resource server and starts the client from its entry component. The test steps frames until the
 * log reports that the resource manager is ready, then checks the order of the logged stages and
 * two files in the data folder. Paths and settings are passed to the client through static
 * members, so they must be set before AddEntry.
 */
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Pack;
using Zanvoria.ResServer;

namespace Zanvoria.Client.Tests.Update;

/// <summary>The real start-up from the entry component, outside developer mode: extraction, the update, then the bundle manifest.</summary>
public sealed class StartupResourceStageTests : IDisposable
{
    private readonly ReleaseFixture release = new();
    private readonly ResServerHost server = new();

    public void Dispose()
    {
        server.Dispose();
        release.Dispose();
    }

    [Fact]
    public void StartUpExtractsUpdatesAndThenLoadsTheManifestFromTheDataFolder()
    {
        string game = Path.Combine(ClientWorld.RepoRoot, "game");
        string content = Path.Combine(release.Root, "content");
        new ContentBuilder(new PackOptions { Source = Path.Combine(game, "assets"), Output = content }).Build();
        release.Publisher.Stage(content, Path.Combine(game, "lua"), "1.0.0");
        release.Publish(content + "/");
        // Only the version file is raised, so the local 1.0.0 and the remote 1.0.3 can be told
        // apart in the log.
        File.WriteAllText(Path.Combine(release.ServerFolder, "version.txt"), "1.0.3");
        server.Start(release.ServerFolder, 0);

        using var world = new ClientWorld();
        world.WriteResource("GameSettings.json", """{ "debugMode": false, "logMode": true, "updateMode": true, "GameFrameRate": 30 }""");
        Util.DataPathOverride = release.DataFolder;
        string defaultContent = Application.StreamingAssetsPath;
        Application.StreamingAssetsPath = content;
        ClientSettings.Load(world.Folder);
        ClientSettings.Current.resUrl = server.BaseUrl;
        UpdateSettings.Current = new UpdateSettings { updatePublicKey = release.PublicKey };
        try
        {
            using var log = Log.Capture();
            world.BuildStage();
            world.AddEntry();
            // A start that hangs ends the loop after 30 seconds and then fails at the stage
            // comparison, where the last entry is missing.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!log.Contains("Initialize OK!!!") && DateTime.UtcNow < deadline)
            {
                world.RunFrames(1);
                Thread.Yield();
            }

            string[] stages = { "Loading panel opened", "localversion---->>>1.0.0", "remoteVersion------>>>1.0.3", "Initializing ResourceManager", "Initialize OK!!!" };
            // Keeps only the lines that equal a stage and takes the first five, so a missing,
            // repeated or misplaced stage fails while other log lines do not matter.
            Assert.Equal(stages, log.Lines.Select(l => l.Text).Where(stages.Contains).Take(stages.Length));
            Assert.True(File.Exists(release.DataFolder + "scripts/Main.lua"));
            Assert.True(File.Exists(release.DataFolder + "res/" + AppConst.ResIndexFile));
        }
        finally
        {
            // These values are static and would otherwise reach tests that run later, so they are
            // put back even after a failed assertion.
            Application.StreamingAssetsPath = defaultContent;
            ClientSettings.Load(Path.Combine(world.Folder, "no-settings"));
            UpdateSettings.Current = null;
        }
    }
}
