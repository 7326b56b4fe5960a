using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The battle field of every dungeon's line-up at the ten window shapes of the panel layout test: the opening (dialogue
/// and banner), a hero's turn with its target boxes (with the pointer on each in turn), and every moment a unit has
/// stepped in beside its target, and every damage number: no unit's label covers another unit or another's label,
/// and none is under the panel's bars.
/// </summary>
public sealed class BattleFieldLayoutTests : IClassFixture<BattleFieldLayoutTests.Contents>
{
    private const string Battle = "/UICanvas/BattlePanel";
    private const string StartButton = "/UICanvas/MainPanel/#btn_start";

    private readonly Contents contents;

    public BattleFieldLayoutTests(Contents contents) => this.contents = contents;

    public static TheoryData<int> DungeonIds() => new(SampleContent.Dungeons().Select(d => d.Id));

    [Theory]
    [MemberData(nameof(DungeonIds))]
    public void NoLabelCoversAUnitOrAnotherLabelAtAnyWindowSize(int dungeon)
    {
        string content = contents.LineUpOf(dungeon);
        string data = Path.Combine(contents.Folder, "data" + dungeon);
        using var play = HeadlessPlay.Start(contents.Game, content, data, 42);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        Assert.True(play.RunUntil(() => Widget<Zanvoria.Engine.UI.Button>(StartButton) is { interactable: true }), Because(play, "the start button never came on"));
        play.Click(StartButton);
        Assert.True(play.RunUntil(() => Ids().Count > 0 && Ids().All(id => GameObject.Find("user_" + id) != null)), Because(play, "the units never came"));
        Dictionary<long, Vector3> rest = Ids().ToDictionary(id => id, id => ZanClient.Logic.LogicBehaviour.npcDataMgr!.NpcDatas[id].position);

        // The opening, once the units stand in their places: the banner with the dungeon's name and the dialogue line.
        Assert.True(play.RunUntil(() => Ids().All(id => Vector3.Distance(GameObject.Find("user_" + id)!.transform.position, rest[id]) < 1e-3f)),
            Because(play, "the units never reached their places"));
        Assert.True(play.RunUntil(() => Shown(Battle + "/#btn_dialog") != null), Because(play, "the dialogue line never showed"));
        Assert.NotEmpty(TextOf(Battle + "/#txt_banner"));
        AtEverySize(play, "opening", faults);

        // A hero's turn: the target boxes, bare and with the pointer on each (its label then says the damage range).
        Assert.True(play.RunUntil(() => Shown(Battle + "/#obj_actions") != null), Because(play, "no hero's turn came"));
        AtEverySize(play, "hero's turn", faults);
        foreach (long id in Ids().Where(id => Shown($"{Battle}/#tran_targets/Target{id}") != null))
        {
            play.PointAt(Shown($"{Battle}/#tran_targets/Target{id}")!);
            AtEverySize(play, $"pointer on target {id}", faults);
        }

        // On auto: every unit that steps in beside its target, caught standing there; every damage number as it rises.
        play.Click(Battle + "/TopBar/#toggle_auto");
        var steppedIn = new HashSet<long>();
        var last = new Dictionary<long, Vector3>(rest);
        bool over = play.RunUntil(() =>
        {
            var now = Ids().Where(id => GameObject.Find("user_" + id) is { activeInHierarchy: true })
                .ToDictionary(id => id, id => GameObject.Find("user_" + id)!.transform.position);
            bool still = now.All(u => last.TryGetValue(u.Key, out Vector3 was) && Vector3.Distance(was, u.Value) < 1e-4f);
            last = now;
            if (still)
            {
                long[] away = now.Where(u => Vector3.Distance(u.Value, rest[u.Key]) > 0.3f).Select(u => u.Key).ToArray();
                if (away.Any(steppedIn.Add))
                {
                    AtEverySize(play, $"unit {string.Join(',', away)} stepped in", faults);
                }
                else
                {
                    Check(play, 1280, 720, "on auto", faults);
                }
            }
            return play.Log.Contains("Battle over:");
        }, 120);
        Assert.True(over, Because(play, "the battle did not end"));
        Assert.NotEmpty(steppedIn);
        Assert.True(faults.Count == 0, $"dungeon {dungeon}'s line-up:\n" + string.Join('\n', faults.Take(40)));
    }

    private static List<long> Ids()
    {
        var ids = new List<long>();
        for (int i = 0; i < ZanBattle.BattleDriver.UnitCount(); i++)
        {
            ids.Add(ZanBattle.BattleDriver.UnitIdAt(i));
        }
        return ids;
    }

    /// <summary>The field at every window size, with the battle's clock stopped meanwhile.</summary>
    private static void AtEverySize(HeadlessPlay play, string moment, SortedSet<string> faults)
    {
        bool paused = ZanBattle.BattleDriver.IsPaused();
        ZanBattle.BattleDriver.SetPaused(true);
        foreach ((int width, int height) in SamplePanelLayoutTests.Windows)
        {
            play.Resize(width, height);
            play.Frames(2);
            Check(play, width, height, moment, faults);
        }
        play.Resize(1280, 720);
        play.Frames(1);
        ZanBattle.BattleDriver.SetPaused(paused);
    }

    private static void Check(HeadlessPlay play, int width, int height, string moment, SortedSet<string> faults)
    {
        List<BattleFieldLayout.Item> items = BattleFieldLayout.Collect(Ids());
        foreach (string fault in BattleFieldLayout.Overlaps(items))
        {
            faults.Add($"{width}x{height}, {moment}: {fault}");
        }
        // The log's lines wrap in its narrow box; they must stay inside it.
        if (Widget<Zanvoria.Engine.UI.Text>(Battle + "/LogBack/#txt_log") is { text.Length: > 0 } log)
        {
            Rect letters = BattleFieldLayout.Letters(log), box = ((RectTransform)log.transform.parent!).GetWorldRect();
            if (letters.y < box.y - 0.5f || letters.yMax > box.yMax + 0.5f)
            {
                faults.Add($"{width}x{height}, {moment}: the log's lines {letters} leave its box {box}");
            }
        }
        foreach (BattleFieldLayout.Item item in items.Where(i => i.Owner != 0))
        {
            Rect r = item.Rect;
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > width + 0.5f || r.yMax > height + 0.5f)
            {
                faults.Add($"{width}x{height}, {moment}: {item.Name} leaves the screen");
            }
        }
    }

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(30).Select(l => l.Text));

    /// <summary>The sample's content, and copies whose first dungeon (the one a new player fights) has another dungeon's enemies.</summary>
    public sealed class Contents : IDisposable
    {
        private readonly Dictionary<int, string> lineUps = new();

        public Contents()
        {
            Folder = Directory.CreateTempSubdirectory("zanvoria-field-").FullName;
            Sample = SampleContent.Build(Path.Combine(Folder, "sample"));
            Game = SampleContent.GameFolder(Folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
            string[] rows = File.ReadAllLines(Path.Combine(SampleContent.RepositoryRoot(), "game/tables/DungeonTable.csv"));
            int enemies = Array.IndexOf(rows[0].Split(','), "enemies");
            string[] first = rows[1].Split(',');
            lineUps[int.Parse(first[0], System.Globalization.CultureInfo.InvariantCulture)] = Sample;
            foreach (string row in rows.Skip(2).Where(r => r.Length > 0))
            {
                string[] cells = row.Split(',');
                int id = int.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture);
                string tables = SampleContent.CopyTables(Path.Combine(Folder, "tables" + id));
                string[] changed = (string[])first.Clone();
                changed[enemies] = cells[enemies];
                string file = Path.Combine(tables, "DungeonTable.csv");
                File.WriteAllText(file, File.ReadAllText(file).Replace(rows[1], string.Join(',', changed), StringComparison.Ordinal));
                string content = Path.Combine(Folder, "content" + id);
                SampleContent.CopyTree(Sample, content);
                SampleContent.ReplaceTables(tables, content);
                lineUps[id] = content;
            }
        }

        public string Folder { get; }

        public string Game { get; }

        public string Sample { get; }

        public string LineUpOf(int dungeon) => lineUps[dungeon];

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
