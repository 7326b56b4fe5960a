/*
 * Plays whole battles through the panels of a headless game and checks each outcome in two places:
 * the text on screen and the lines the game logs. One test follows a victory into shopping, a
 * stronger second fight and a retreat; the other edits the tables to force a defeat and then
 * retries. FightOnAuto runs a battle from the start button to the server's verdict and leaves the
 * result panel open for the caller. The log keeps growing through a test, so the helpers count
 * lines or take the last one, and callers compare counts from before and after a step.
 */
using System.Text.RegularExpressions;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// Progression played through the sample's screens against the real local game server, which keeps the profile in
/// its data folder: a victory's gold, experience, level-up, stars and the next dungeon show on the result and the main
/// panel; an item bought and worn makes the next battle's blows harder, and the server accepts that battle; "Next"
/// leads into the dungeon the victory opened, and a battle given up from the pause menu credits nothing.
/// </summary>
public sealed partial class ProgressionPlayTests : IDisposable
{
    /// <summary>
    /// Shared by both tests. The fixed seed lets the two fights in the same dungeon be compared, so
    /// a harder blow comes from the level and the sword rather than from luck.
    /// </summary>
    private const ulong Seed = 42;

    private const string MainPanel = "/UICanvas/MainPanel";
    private const string StartButton = MainPanel + "/#btn_start";
    private const string Gold = MainPanel + "/Header/#txt_gold";
    private const string Dungeons = MainPanel + "/#tran_dungeons";
    private const string AriaRow = MainPanel + "/#tran_heroes/Hero1001";
    private const string Battle = "/UICanvas/BattlePanel";
    private const string Result = "/UICanvas/ResultPanel/Box";
    private const string Shop = "/UICanvas/ShopPanel/Box";
    private const string Heroes = "/UICanvas/HeroPanel/Box";
    private const string Pause = "/UICanvas/PausePanel/Box";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-progress-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Captures the damage of a plain attack by Aria. The part before the colon skips the target's
    /// name, whichever enemy it is, so a line ending "attack -&gt; X: 35 damage" gives 35.
    /// </summary>
    [GeneratedRegex(@"艾莉亚 Aria#1 attack -> [^:]+: (\d+) damage")]
    private static partial Regex AriaAttack();

    /// <summary>
    /// The steps build on each other: 200 gold becomes 300 after the first victory, and 180 once
    /// the 120 gold sword is bought. The sword must be worn before the second fight, and that fight
    /// must be won for the result panel to offer the next dungeon.
    /// </summary>
    [Fact]
    public void AVictoryShowsWhatItEarnedAnItemWornHitsHarderAndARetreatCreditsNothing()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        string data = Path.Combine(folder, "data");
        using var play = HeadlessPlay.Start(game, content, data, Seed);
        Assert.True(play.RunUntil(() => TextOf(Gold).Contains("200")), Because(play, "a new player's gold never showed"));
        Assert.Contains("Locked", TextOf(Dungeons + "/Dungeon2/Stars"));
        Assert.True(play.RunUntil(StartEnabled), Because(play, "the start button never came on"));

        // Keeps the damage done before any level or sword, as the baseline for the second fight.
        int firstBlow = FightOnAuto(play);
        Assert.Contains("Gold +100", TextOf(Result + "/#txt_rewards"));
        Assert.Contains("Level up", TextOf(Result + "/#txt_gains"));
        Assert.Contains("★", TextOf(Result + "/#txt_gains"));
        Assert.Contains("Skeleton Crypt", TextOf(Result + "/#txt_unlocked"));
        // A victory offers the next dungeon and no retry; the defeat test checks that the next
        // button is absent.
        Assert.NotNull(Shown(Result + "/#btn_next"));
        Assert.Null(Shown(Result + "/#btn_retry"));

        play.Click(Result + "/#btn_back");
        Assert.True(play.RunUntil(() => TextOf(Gold).Contains("300") && StartEnabled()), Because(play, "the main panel did not show the gold won"));
        AssertProgressShown();

        // The shop takes 120 gold for a wooden sword; the hero screen puts it on Aria.
        play.Click(MainPanel + "/#btn_shop");
        Assert.True(play.RunUntil(() => Shown(Shop + "/#tran_items/Item1001/Buy") != null), Because(play, "the shop never opened"));
        Assert.False(Widget<Button>(Shop + "/#tran_items/Item1003/Buy")!.interactable);
        play.Click(Shop + "/#tran_items/Item1001/Buy");
        Assert.True(play.RunUntil(() => TextOf(Shop + "/#txt_status").Contains("Bought")), Because(play, "the purchase was not confirmed"));
        // 300 gold less the sword's 120 leaves 180.
        Assert.Contains("180", TextOf(Shop + "/#txt_gold"));
        play.Click(Shop + "/#btn_close");
        play.Click(MainPanel + "/#btn_heroes");
        Assert.True(play.RunUntil(() => Shown(Heroes + "/#obj_hero1/WeaponButton") != null), Because(play, "the hero screen never opened"));
        play.Click(Heroes + "/#obj_hero1/WeaponButton");
        Assert.True(play.RunUntil(() => TextOf(Heroes + "/#obj_hero1/Weapon").Contains("Wooden Sword")), Because(play, "the sword was not put on"));
        play.Click(Heroes + "/#btn_close");
        Assert.Contains("Wooden Sword", TextOf(AriaRow + "/Equipment"));

        // The same dungeon and seed again: Aria's first blow is harder, and the server's replay, played with her
        // stored level and sword, agrees with the report.
        play.Click(Dungeons + "/Dungeon1");
        // Taken before the second fight, because the first fight's accepted report is already in
        // the log; exactly one more must follow.
        int reports = play.Log.Lines.Count(l => l.Text.StartsWith("Battle report accepted", StringComparison.Ordinal));
        int secondBlow = FightOnAuto(play);
        Assert.True(secondBlow > firstBlow, $"Aria's first blow did {secondBlow} damage with a level and a sword, {firstBlow} without");
        Assert.Equal(reports + 1, play.Log.Lines.Count(l => l.Text.StartsWith("Battle report accepted", StringComparison.Ordinal)));

        // "Next" leads into the dungeon that victory opened; Esc pauses it, and retreat gives it up for nothing.
        long gold = LastProfileGold(play);
        // Earlier battles have left their first-turn lines in the log, so the wait below needs the
        // count to rise, not merely to be above zero.
        int firstTurns = TurnsBegun(play);
        play.Click(Result + "/#btn_next");
        Assert.True(play.RunUntil(() => TurnsBegun(play) > firstTurns && TextOf(Battle + "/TopBar/#txt_dungeon").Contains("Skeleton")),
            Because(play, "Next did not start the next dungeon"));
        play.Tap(KeyCode.Escape);
        Assert.True(play.RunUntil(() => Shown(Pause + "/#btn_retreat") != null), Because(play, "Esc did not open the pause menu"));
        play.Click(Pause + "/#btn_retreat");
        // Waits for the server's reply as well as the main panel, so the gold is not compared
        // before the retreat has been answered.
        Assert.True(play.RunUntil(() => StartEnabled() && play.Log.Contains("BattleRetreatReply 0")), Because(play, "the retreat did not lead back"));
        // Compares the header with the amount last logged before the retreated battle. That amount
        // is read rather than written as a number, since it includes the second victory's reward.
        Assert.Equal(gold, GoldShown());
        Assert.Contains("retreated", TextOf(MainPanel + "/#txt_battle"));
        Assert.DoesNotContain(play.Log.Errors, line => line.Contains(".lua:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loses on auto, then retries and plays one blow by hand before handing the rest back to auto.
    /// Gold must stay at 200 and the second dungeon locked throughout.
    /// </summary>
    [Fact]
    public void ADefeatCreditsNothingAndRetryFightsTheSameDungeonAgain()
    {
        // The first dungeon made strong enough that the heroes lose it; the local server judges by the same tables.
        string content = SampleContent.Build(folder);
        string tables = SampleContent.CopyTables(Path.Combine(folder, "hard-tables"));
        // Replaces all three enemies of the first dungeon with role 2003, whose row the next line
        // makes stronger.
        Replace(Path.Combine(tables, "DungeonTable.csv"), "1,1,哥布林营地 Goblin Camp,,1,2001;2001;2002,", "1,1,哥布林营地 Goblin Camp,,1,2003;2003;2003,");
        Replace(Path.Combine(tables, "RoleTable.csv"), "2003,骷髅弓手 Skeleton,110,520,60,50,", "2003,骷髅弓手 Skeleton,110,900,60,90,");
        // Has to happen before the game starts, so that the whole run plays with the harder
        // tables.
        SampleContent.ReplaceTables(tables, content);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), Seed);
        Assert.True(play.RunUntil(() => TextOf(Gold).Contains("200") && StartEnabled()), Because(play, "a new player's main panel never showed"));

        play.Click(StartButton);
        Assert.True(play.RunUntil(() => Shown(Battle + "/TopBar/#toggle_auto") != null), Because(play, "the battle never opened"));
        play.Click(Battle + "/TopBar/#toggle_auto");
        Assert.True(play.RunUntil(() => TextOf(Result + "/#txt_check").Contains("Confirmed"), 120), Because(play, "the server's verdict never showed"));
        Assert.True(play.Log.Contains("Battle over: defeat"), Because(play, "the heroes did not lose"));
        Assert.Contains("Defeat", TextOf(Result + "/#txt_result"));
        Assert.Contains("No rewards", TextOf(Result + "/#txt_rewards"));
        Assert.Null(Shown(Result + "/#btn_next"));
        // Read from the logged profile, so it checks the account itself and not just the result
        // panel's wording.
        Assert.Equal(200, LastProfileGold(play));
        Assert.Contains("exp 0,", play.Log.Lines.Last(l => l.Text.StartsWith("Profile: gold ", StringComparison.Ordinal)).Text);

        // Retry: the same dungeon again, a battle the player fights by hand; it too is judged and credits nothing.
        int turns = TurnsBegun(play);
        play.Click(Result + "/#btn_retry");
        Assert.True(play.RunUntil(() => TurnsBegun(play) > turns && Shown(Battle) != null), Because(play, "Retry did not start a battle"));
        Assert.Contains("Goblin Camp", TextOf(Battle + "/TopBar/#txt_dungeon"));
        // A click flips the toggle, so it is clicked only when on; otherwise it would start auto
        // play and no choice would be left to the player.
        if (Widget<Toggle>(Battle + "/TopBar/#toggle_auto") is { isOn: true })
        {
            play.Click(Battle + "/TopBar/#toggle_auto");
        }
        // A target button on screen shows that the battle is waiting for the player to choose.
        Assert.True(play.RunUntil(() => Shown(Battle + "/#tran_targets/Target11") != null), Because(play, "no hero's turn came in the retried battle"));
        // Counts blows by any attacker, those of the lost battle included, so only a rise after
        // the click shows that the choice was played.
        int blows = play.Log.Lines.Count(l => l.Text.Contains(" attack -> ", StringComparison.Ordinal));
        play.Click(Battle + "/#tran_targets/Target11");
        Assert.True(play.RunUntil(() => play.Log.Lines.Count(l => l.Text.Contains(" attack -> ", StringComparison.Ordinal)) > blows),
            Because(play, "the player's choice was not played"));
        play.Click(Battle + "/TopBar/#toggle_auto");
        // The lost battle's report was already accepted, so the retried one is recognised by an
        // additional line.
        int verdicts = play.Log.Lines.Count(l => l.Text.StartsWith("Battle report accepted", StringComparison.Ordinal));
        Assert.True(play.RunUntil(() => play.Log.Lines.Count(l => l.Text.StartsWith("Battle report accepted", StringComparison.Ordinal)) > verdicts, 120),
            Because(play, "the retried battle was not judged"));
        Assert.Equal(200, LastProfileGold(play));
        play.Click(Result + "/#btn_back");
        Assert.True(play.RunUntil(StartEnabled), Because(play, "the main panel did not come back"));
        Assert.Equal(200, GoldShown());
        Assert.Contains("Locked", TextOf(Dungeons + "/Dungeon2/Stars"));
        Assert.DoesNotContain(play.Log.Errors, line => line.Contains(".lua:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks that the text is there first, because string.Replace returns its input unchanged when
    /// nothing matches. Without the check, a changed table would leave the dungeon easy and the
    /// test would fail much later for no visible reason.
    /// </summary>
    private static void Replace(string file, string from, string to)
    {
        string text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Expects the state after exactly one victory: the second dungeon is open while the third is
    /// still locked.
    /// </summary>
    private static void AssertProgressShown()
    {
        Assert.StartsWith("Lv 2", TextOf(AriaRow + "/Level"));
        Assert.Equal("★★★", TextOf(Dungeons + "/Dungeon1/Stars"));
        Assert.DoesNotContain("Locked", TextOf(Dungeons + "/Dungeon2/Stars"));
        Assert.Contains("Locked", TextOf(Dungeons + "/Dungeon3/Stars"));
    }

    /// <summary>
    /// Counts battles begun, as each has one first turn. The trailing space keeps turns 10 to 19
    /// from being counted.
    /// </summary>
    private static int TurnsBegun(HeadlessPlay play) => play.Log.Lines.Count(l => l.Text.StartsWith("Battle turn 1 ", StringComparison.Ordinal));

    /// <summary>
    /// Takes the text between the prefix and the first comma of the newest profile line, so
    /// "Profile: gold 300, ..." gives 300. Last throws if no profile has been logged yet.
    /// </summary>
    private static long LastProfileGold(HeadlessPlay play) => long.Parse(
        play.Log.Lines.Last(l => l.Text.StartsWith("Profile: gold ", StringComparison.Ordinal)).Text["Profile: gold ".Length..].Split(',')[0],
        System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Parses the last word of the header text, so wording before the number does not matter.
    /// Grouped digits such as 1,000 would not parse.
    /// </summary>
    private static long GoldShown() => long.Parse(TextOf(Gold).Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts the chosen dungeon, lets it play on auto and waits for the server's verdict; gives Aria's first blow.</summary>
    private static int FightOnAuto(HeadlessPlay play)
    {
        // Marks where this battle's lines begin. Without skipping the earlier ones, a second call
        // would return the first fight's blow again.
        int before = play.Log.Lines.Count;
        play.Click(StartButton);
        Assert.True(play.RunUntil(() => Shown(Battle + "/TopBar/#toggle_auto") != null), Because(play, "the battle never opened"));
        play.Click(Battle + "/TopBar/#toggle_auto");
        Assert.True(play.RunUntil(() => TextOf(Result + "/#txt_check").Contains("Confirmed"), 120), Because(play, "the server's verdict never showed"));
        // First throws if Aria made no plain attack in this battle, so a missing blow cannot pass
        // as zero damage.
        Match blow = play.Log.Lines.Skip(before).Select(l => AriaAttack().Match(l.Text)).First(m => m.Success);
        return int.Parse(blow.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// False while the button does not exist yet, which makes it usable as a RunUntil condition
    /// during a change of panels.
    /// </summary>
    private static bool StartEnabled() => Widget<Button>(StartButton) is { interactable: true };

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));
}
