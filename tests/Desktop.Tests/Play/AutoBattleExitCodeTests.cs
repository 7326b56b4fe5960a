namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The executable, headless with its local servers, fights on auto: its exit code tells each way the run can
/// end, so that a script calling it can tell a lost battle or a refusal from the server's accepted victory.
/// </summary>
public sealed class AutoBattleExitCodeTests : IClassFixture<AutoBattleExitCodeTests.Contents>
{
    private readonly Contents contents;

    public AutoBattleExitCodeTests(Contents contents) => this.contents = contents;

    public static TheoryData<string, int, string> Outcomes => new()
    {
        { "victory", 0, "Auto-battle finished; quitting (exit code 0, Victory)" },
        { "defeat", 3, "Battle report accepted: the server's replay ends in defeat" },
        { "unknown dungeon", 4, "Auto-battle refused; quitting (exit code 4, DungeonRefused)" },
        { "server replays other tables", 5, "Auto-battle finished; quitting (exit code 5, ReportRefused)" },
        { "frames run out", 6, "Auto-battle ended with no verdict (exit code 6)" },
        { "login refused", 7, "; quitting (exit code 7, LoginRefused)" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeEndsWithItsOwnExitCode(string outcome, int exitCode, string logLine)
    {
        // Each case its own client and server data: the local server keeps its players beside the served folder.
        string run = Path.Combine(contents.Folder, outcome.Replace(' ', '-'));
        string data = Path.Combine(run, "data");
        // Nothing answers on the update address: the game goes on with what it has packaged.
        string deadUpdates = $"http://127.0.0.1:{LoopbackPorts.FreeTcp()}/";
        var arguments = new List<string>
        {
            "--headless", "--local", "--game", contents.Game, "--data", data, "--res-url", deadUpdates,
            "--game-port", LoopbackPorts.FreeUdp().ToString(System.Globalization.CultureInfo.InvariantCulture), "--battle-seed", "42",
        };
        arguments.AddRange(outcome switch
        {
            "victory" => ["--content", contents.Sample, "--auto-battle", "1"],
            "defeat" => ["--content", contents.Hard, "--auto-battle", "1"],
            "unknown dungeon" => ["--content", contents.Sample, "--auto-battle", "99"],
            "server replays other tables" => ["--content", contents.Hard, "--server", contents.SampleTablesServer, "--auto-battle", "1"],
            "frames run out" => ["--content", contents.Sample, "--auto-battle", "1", "--frames", "30"],
            "login refused" => ["--content", contents.LongAccount, "--auto-battle", "1"],
            _ => throw new ArgumentOutOfRangeException(nameof(outcome)),
        });
        if (!arguments.Contains("--frames"))
        {
            // A frame limit far beyond what the run needs: the game must end by itself.
            arguments.AddRange(["--frames", "100000000"]);
        }
        if (!arguments.Contains("--server"))
        {
            arguments.AddRange(["--server", Path.Combine(run, "no-server")]);
        }

        var (code, output) = HeadlessGameTests.Run([.. arguments]);

        Assert.True(code == exitCode, $"exit code {code}, expected {exitCode}:\n{output}");
        Assert.Contains(logLine, output);
    }

    /// <summary>The contents the cases play: the sample's, one with a lost last dungeon, one whose account the server refuses.</summary>
    public sealed class Contents : IDisposable
    {
        public Contents()
        {
            Folder = Directory.CreateTempSubdirectory("zanvoria-exitcodes-").FullName;
            Sample = SampleContent.Build(Path.Combine(Folder, "sample"));
            Game = SampleContent.GameFolder(Folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());

            // The first dungeon (the one a new player may fight) made strong enough that the heroes lose it.
            string tables = SampleContent.CopyTables(Path.Combine(Folder, "hard-tables"));
            Replace(Path.Combine(tables, "DungeonTable.csv"), "1,1,哥布林营地 Goblin Camp,,1,2001;2001;2002,", "1,1,哥布林营地 Goblin Camp,,1,2003;2003;2003,");
            Replace(Path.Combine(tables, "RoleTable.csv"), "2003,骷髅弓手 Skeleton,110,520,60,50,", "2003,骷髅弓手 Skeleton,110,900,60,90,");
            Hard = Path.Combine(Folder, "hard");
            SampleContent.CopyTree(Sample, Hard);
            SampleContent.ReplaceTables(tables, Hard);

            // A published folder with the sample's own tables: its game server replays by them, not by the client's.
            SampleTablesServer = Path.Combine(Folder, "sample-tables", "server");
            SampleContent.BuildTables(Path.Combine(SampleContent.RepositoryRoot(), "game/tables"), SampleTablesServer);

            // The account the game logs in with by itself is longer than the server takes.
            string scripts = SampleContent.CopyScripts(Path.Combine(Folder, "long-account-scripts"));
            Replace(Path.Combine(scripts, "Game/Session.lua"), "Session.DEFAULT_ACCOUNT = \"hero\"", $"Session.DEFAULT_ACCOUNT = \"{new string('h', 40)}\"");
            LongAccount = SampleContent.Build(Path.Combine(Folder, "long-account"), scripts);
        }

        public string Folder { get; }

        public string Game { get; }

        public string Sample { get; }

        public string Hard { get; }

        public string SampleTablesServer { get; }

        public string LongAccount { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);

        private static void Replace(string file, string from, string to)
        {
            string text = File.ReadAllText(file);
            Assert.Contains(from, text);
            File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
