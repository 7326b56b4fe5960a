namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The executable with --dev, headless, from a copy of the repository's sources: a table row and a panel source
/// saved while it runs are built and taken in without a restart, and a broken table row is reported with its file
/// and line while the game goes on (a later panel edit still shows) until the fix takes the error down.
/// </summary>
public sealed class DevContentReloadProcessTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private const string MainLevel = "OnLoadLevel Main OK!!!";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-dev-process-").FullName;
    private readonly string repository;

    public DevContentReloadProcessTests() => repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Edit(string source, string from, string to)
    {
        string path = Path.Combine(repository, "game", source);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void TablesAndPanelsReloadWhileTheGameRunsAndABrokenRowIsReportedWithoutStoppingIt()
    {
        string dungeon = SampleContent.Dungeons().First().Name;
        using var run = WindowGameRun.StartHeadless("--dev", "--project", repository, "--data", Path.Combine(folder, "data"));
        Assert.True(run.WaitFor(MainLevel, Wait), "no main panel:\n" + run.Output);
        Assert.Contains("Content reload: watching game/tables", run.Output);

        Edit("tables/DungeonTable.csv", $",{dungeon},", ",改名 Renamed Camp,");
        Assert.True(run.WaitFor("Main.OnReload: tables DungeonTable", Wait), "the table was not reloaded:\n" + run.Output);
        Assert.True(run.WaitFor(MainLevel, Wait, count: 2), "the main panel was not built again:\n" + run.Output);
        Assert.Contains("Battle tables read again:", run.Output);

        Edit("tables/DungeonTable.csv", ",改名 Renamed Camp,", ",改名 Renamed Camp,,");
        Assert.True(run.WaitFor("(content reload): game/tables/DungeonTable.csv line 2: ", Wait), "the broken row was not reported:\n" + run.Output);

        // Still running on the old tables: a panel edit is built and shown while the row stays broken.
        Edit("assets/UI/Main/MainPanel.json", "\"fontSize\": 24,", "\"fontSize\": 25,");
        Assert.True(run.WaitFor("Main.OnReload: bundles ui/main.zv", Wait), "the panel was not reloaded:\n" + run.Output);
        Assert.True(run.WaitFor(MainLevel, Wait, count: 3), "the main panel was not built again:\n" + run.Output);

        Edit("tables/DungeonTable.csv", ",改名 Renamed Camp,,", ",又改名 Renamed Again,");
        Assert.True(run.WaitFor("Main.OnReload: tables DungeonTable", Wait, count: 2), "the mended table was not reloaded:\n" + run.Output);
        Assert.Equal(2, run.Output.Split('\n').Count(line => line.Contains("脚本错误 S", StringComparison.Ordinal)));
    }
}
