using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// Developer mode from a repository's sources, played in-process: a table row and a panel source saved while the
/// game runs show on the main panel without a restart, Main.OnReload told what changed; a source that does not
/// build puts the error screen up with its file and line, the game going on with its old content until the fix.
/// </summary>
public sealed class DevContentReloadTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string DungeonTitle = MainPanel + "/DungeonTitle";
    private const string ErrorScreen = "/ScriptErrorScreen/Overlay";
    private const string PanelSource = "assets/UI/Main/MainPanel.json";
    private const string DungeonSource = "tables/DungeonTable.csv";

    private static readonly (int Id, string Name) FirstDungeon = SampleContent.Dungeons().First();
    private static readonly string FirstRowLabel = $"{MainPanel}/#tran_dungeons/Dungeon{FirstDungeon.Id}/Label";
    private static readonly string TitleText = TitleInSource();

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-dev-content-").FullName;
    private readonly string repository;

    public DevContentReloadTests() => repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Source(string name) => Path.Combine(repository, "game", name);

    private void Edit(string source, string from, string to)
    {
        string text = File.ReadAllText(Source(source));
        Assert.Contains(from, text);
        File.WriteAllText(Source(source), text.Replace(from, to));
    }

    private HeadlessPlay Start() => StartDev(folder, repository, Path.Combine(folder, "data"), LoopbackPorts.FreeUdp());

    private static string LogText(HeadlessPlay play) => string.Join("\n", play.Log.Lines.Select(l => l.Text));

    private static bool Logged(HeadlessPlay play, string text) => play.Log.Lines.Any(l => l.Text == text);

    [Fact]
    public void AnEditedTableRowAndPanelSourceShowOnTheMainPanelWhileTheGameRuns()
    {
        using var play = Start();
        Assert.True(play.RunUntil(() => TextOf(FirstRowLabel) == FirstDungeon.Name, 60), "no main panel:\n" + LogText(play));

        Edit(DungeonSource, $",{FirstDungeon.Name},", ",改名 Renamed Camp,");
        Assert.True(play.RunUntil(() => TextOf(FirstRowLabel) == "改名 Renamed Camp", 60), $"the row says \"{TextOf(FirstRowLabel)}\":\n" + LogText(play));
        Assert.True(Logged(play, "Content reload: tables DungeonTable"), LogText(play));
        Assert.True(Logged(play, "Main.OnReload: tables DungeonTable"), LogText(play));

        // The panel's bundle is open and holds the template: the rebuilt one is what the next build of the panel gets.
        Edit(PanelSource, TitleText, "改过的标题 Edited title");
        Assert.True(play.RunUntil(() => TextOf(DungeonTitle) == "改过的标题 Edited title", 60), $"the title says \"{TextOf(DungeonTitle)}\":\n" + LogText(play));
        Assert.True(Logged(play, "Main.OnReload: bundles ui/main.zv"), LogText(play));
        Assert.Equal("改名 Renamed Camp", TextOf(FirstRowLabel));
        Assert.Empty(play.Log.Errors);
    }

    // A source broken as an editor or a slip of the hand leaves it, the place its error names, and the running
    // game's text that must not change until the fix.
    public static TheoryData<string, string, string, string, string> BrokenSources => new()
    {
        { DungeonSource, $"{FirstDungeon.Id},1,{FirstDungeon.Name},", $"one,1,{FirstDungeon.Name},", "game/tables/DungeonTable.csv line 2: \"id\" needs a whole number, not \"one\".", FirstRowLabel },
        { DungeonSource, $"{FirstDungeon.Id},1,{FirstDungeon.Name},", $"{FirstDungeon.Id},1,{FirstDungeon.Name},,1", "game/tables/DungeonTable.csv line 2: ", FirstRowLabel },
        { PanelSource, $"\"text\": \"{TitleText}\"", $"\"text\": ]\"{TitleText}\"", "game/assets/UI/Main/MainPanel.json line {line}: template is not valid JSON", DungeonTitle },
    };

    // The title over the dungeon list, as the repository's panel source has it.
    private static string TitleInSource()
    {
        using var panel = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(SampleContent.RepositoryRoot(), "game", PanelSource)));
        return Named(panel.RootElement, "DungeonTitle")?.GetProperty("components")[0].GetProperty("fields").GetProperty("text").GetString()
               ?? throw new InvalidOperationException("the main panel's source has no DungeonTitle");
    }

    private static System.Text.Json.JsonElement? Named(System.Text.Json.JsonElement node, string name)
    {
        if (node.TryGetProperty("name", out var own) && own.GetString() == name)
        {
            return node;
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                if (Named(child, name) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void ABrokenSourceShowsOnTheErrorScreenAndTheGameKeepsItsContentUntilTheFix(string source, string from, string to, string message, string watched)
    {
        int line = SampleContent.LineOf(Source(source), from);
        using var play = Start();
        Assert.True(play.RunUntil(() => TextOf(FirstRowLabel) == FirstDungeon.Name, 60), "no main panel:\n" + LogText(play));
        string before = TextOf(watched);
        string whole = File.ReadAllText(Source(source));

        Edit(source, from, to);
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null, 60), "no error screen:\n" + LogText(play));
        Assert.StartsWith(message.Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture)), TextOf(ErrorScreen + "/Message"));
        Assert.Contains("Content error during content reload", TextOf(ErrorScreen + "/Title"));
        Assert.Equal("Esc 关闭 dismiss   F5 重新加载 reload scripts and content", TextOf(ErrorScreen + "/Keys"));
        string entry = Assert.Single(play.Log.Errors);
        Assert.StartsWith("脚本错误 S", entry);
        Assert.DoesNotContain(play.Log.Lines, l => l.Text.StartsWith("Main.OnReload", StringComparison.Ordinal));

        // The game goes on under the screen with what it had.
        play.Frames(30);
        Assert.NotNull(Shown(MainPanel));
        Assert.Equal(before, TextOf(watched));

        // The file as it was: the build goes through, and that takes the screen down.
        File.WriteAllText(Source(source), whole);
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) == null, 60), "the error screen stayed up:\n" + LogText(play));
        Assert.Single(play.Log.Errors);
        Assert.Equal(before, TextOf(watched));
    }

    [Fact]
    public void ASourceBrokenAtStartWaitsOnTheErrorScreenWhileTheGameRunsOnTheLastBuild()
    {
        // An earlier start built the content into the data folder.
        Assert.True(DevContent.Build(repository, Path.Combine(folder, "data") + "/"));
        Edit(DungeonSource, $",{FirstDungeon.Name},", $",{FirstDungeon.Name},,");

        using HeadlessPlay play = Start();
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null && TextOf(FirstRowLabel) == FirstDungeon.Name, 60), "no error screen over the main panel:\n" + LogText(play));
        Assert.StartsWith("game/tables/DungeonTable.csv line 2: ", TextOf(ErrorScreen + "/Message"));
        Assert.Contains("Content error during start-up", TextOf(ErrorScreen + "/Title"));

        Edit(DungeonSource, $",{FirstDungeon.Name},,", ",改名 Renamed Camp,");
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) == null && TextOf(FirstRowLabel) == "改名 Renamed Camp", 60), "the fix did not show:\n" + LogText(play));
        Assert.Single(play.Log.Errors);
    }
}
