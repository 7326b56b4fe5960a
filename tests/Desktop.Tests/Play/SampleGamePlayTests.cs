/*
 * Drives a headless client from login through two battles, finding widgets by their scene paths
 * and sending pointer clicks. Each click is followed by a bounded RunUntil wait or a direct check
 * of the text on screen, and a failed wait carries the last 40 log lines through Because. The
 * first battle is fought by PlayByClicking, which turns each enemy marker into a click on its
 * unit. The second runs on the auto toggle with the server stopped, so it depends on the first
 * having led back to a ready main panel.
 */
using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The sample game's scripts played through their screens with the pointer: log in, pick a dungeon, fight by
/// clicking enemies, see the server's verdict, go back, and survive a connection that drops mid-battle.
/// </summary>
public sealed class SampleGamePlayTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();

    private const string MainPanel = "/UICanvas/MainPanel";
    private const string StartButton = MainPanel + "/#btn_start";
    private const string BattleStatus = MainPanel + "/#txt_battle";
    private const string Battle = "/UICanvas/BattlePanel";
    private const string Actions = Battle + "/#obj_actions";
    private const string Targets = Battle + "/#tran_targets";
    private const string Result = "/UICanvas/ResultPanel";
    private const string Verdict = Result + "/Box/#txt_check";

    /// <summary>
    /// The content, signing key, game folder and client data of the run go under this folder. The
    /// test method disposes its HeadlessPlay before xUnit calls Dispose, so the client is shut down
    /// before its files are deleted.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void APlayerFightsByClickingGetsTheVerdictGoesBackAndALostConnectionStillEndsOnTheMainPanel()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 42);

        // Logged in, the dungeons of the tables listed, the first one chosen: the start button comes on.
        Assert.True(play.RunUntil(StartEnabled), Because(play, "the start button never came on"));
        // The expected names come from the CSV source, not from the built tables, so this also
        // covers the path from table source through the packer to the label.
        foreach ((int id, string name) in SampleContent.Dungeons())
        {
            Assert.Equal(name, TextOf($"{MainPanel}/#tran_dungeons/Dungeon{id}/Label"));
        }

        play.Click(StartButton);
        Assert.True(play.RunUntil(() => Shown(Battle) != null), Because(play, "the battle panel never opened"));
        play.Click(Battle + "/TopBar/#btn_speed");
        Assert.Equal("2x", TextOf(Battle + "/TopBar/#btn_speed/Label"));

        // Zero turns means the result panel came up before any hero's choice was offered. The
        // clicks would then have gone untested, so that fails even if the battle itself ended
        // well.
        int turns = PlayByClicking(play);
        Assert.True(turns > 0, Because(play, "no hero's turn came to the player"));
        Assert.True(play.RunUntil(() => TextOf(Verdict).Contains("Confirmed")), Because(play, "the server's verdict never showed"));
        // The outcome is taken from the log, so the test accepts a win or a loss but requires the
        // title and rewards line to agree with it. A change of battle balance therefore need not
        // break it.
        bool victory = play.Log.Contains("Battle over: victory");
        Assert.Equal(victory ? "胜利 Victory" : "失败 Defeat", TextOf(Result + "/Box/#txt_result"));
        Assert.Contains(victory ? "Gold" : "No rewards", TextOf(Result + "/Box/#txt_rewards"));
        Assert.True(play.Log.Contains("Battle report accepted"));

        // Back on the main panel, still logged in, ready for another battle.
        play.Click(Result + "/Box/#btn_back");
        Assert.True(play.RunUntil(StartEnabled), Because(play, "the main panel did not come back ready"));
        Assert.Contains("Last battle", TextOf(BattleStatus));

        // The connection drops mid-battle: the report goes unanswered, the result says so and leads back.
        play.Click(MainPanel + "/#tran_dungeons/Dungeon2");
        play.Click(StartButton);
        Assert.True(play.RunUntil(() => Shown(Battle + "/TopBar/#toggle_auto") != null), Because(play, "the second battle never opened"));
        // The toggle lets the battle reach its end without clicks. The server has to stop after
        // the battle opens and before its report is answered, or the verdict would not be "No
        // answer".
        play.Click(Battle + "/TopBar/#toggle_auto");
        play.StopServer();
        // This wait covers the rest of the battle as well as the time the report goes unanswered,
        // hence the high limit.
        Assert.True(play.RunUntil(() => TextOf(Verdict).Contains("No answer"), 90), Because(play, "the lost connection was never shown"));
        play.Click(Result + "/Box/#btn_back");
        Assert.True(play.RunUntil(() => Shown(StartButton) != null), Because(play, "the main panel did not come back"));
        // The button is visible but must be off, because there is no connection to start a battle
        // over.
        Assert.False(Widget<Button>(StartButton)!.interactable);
        Assert.Contains("Connect", TextOf(MainPanel + "/#txt_status"));

        // Only errors naming a script position such as "Main.lua:12" fail the test; other logged
        // errors are let through.
        Assert.DoesNotContain(play.Log.Errors, line => line.Contains(".lua:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pattern is false for a missing widget too, so this can be polled before the panel
    /// exists.
    /// </summary>
    private static bool StartEnabled() => Widget<Button>(StartButton) is { interactable: true };

    /// <summary>Answers every hero's turn: the skill once it has the energy, then a click on an enemy's body.</summary>
    private static int PlayByClicking(HeadlessPlay play)
    {
        // The skill is used at most once per battle; later turns go straight to clicking an enemy.
        bool usedSkill = false;
        for (int turn = 0; turn < 200; turn++)
        {
            Assert.True(play.RunUntil(() => Shown(Actions) != null || Shown(Result) != null, 60),
                Because(play, "the battle neither asked for a choice nor ended"));
            if (Shown(Result) != null)
            {
                // The loop index equals the turns already answered: if the result shows after
                // turns 0, 1 and 2, this returns 3.
                return turn;
            }
            Assert.Contains("Turn order", TextOf(Battle + "/TopBar/#txt_order"));
            Assert.Contains("HP", TextOf(Battle + "/PartyBack/#txt_party"));
            var skill = Widget<Button>(Actions + "/#btn_skill")!;
            if (skill.interactable && !usedSkill)
            {
                play.Click(skill.gameObject);
                usedSkill = true;
                Assert.Contains("skill", TextOf(Actions + "/#txt_prompt"));
            }
            play.ClickAt(BodyOf(FirstTarget()));
            // The choice has to disappear before the loop goes round, otherwise the next pass
            // would see the same prompt and count one turn twice.
            Assert.True(play.RunUntil(() => Shown(Actions) == null, 20), Because(play, "the click on the enemy chose nothing"));
        }
        throw new InvalidOperationException("The battle did not end within 200 of the player's turns.");
    }

    /// <summary>The unit under the first enemy marker.</summary>
    private static GameObject FirstTarget()
    {
        Transform targets = Shown(Targets)!.transform;
        for (int i = 0; i < targets.childCount; i++)
        {
            GameObject marker = targets.GetChild(i).gameObject;
            if (marker.activeInHierarchy && marker.name.StartsWith("Target", StringComparison.Ordinal))
            {
                // The rest of the marker's name is the unit's id: "Target12" leads to the object
                // "user_12".
                return GameObject.Find("user_" + marker.name["Target".Length..])
                       ?? throw new InvalidOperationException("a marker names a unit that has no object");
            }
        }
        throw new InvalidOperationException("a hero's turn shows no enemy to click");
    }

    // A little above the unit's feet, where its body is drawn.
    private static Vector2 BodyOf(GameObject unit)
    {
        // Screen Y grows upward here, so feet at Y 300 give a click at Y 340. The depth in Z is
        // dropped.
        Vector3 feet = Camera.main!.WorldToScreenPoint(unit.transform.position);
        return new Vector2(feet.X, feet.Y + 40);
    }

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));
}
