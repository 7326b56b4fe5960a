using System.Numerics;
using ZanClient.Data;
using Zanvoria.Client.Tests.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;
using Zanvoria.Pack;

// The battle presentation in a real window: two units spawn with their HUDs, show, move, turn and one attacks the
// other with a bullet, an effect and a damage number. --screenshot FILE saves the frame in which the number is up
// (mid-attack); the program then finishes the attack and the death and exits 0 when every answer came once.
// --sample-art fights with the sample game's art, built by the content builder, instead of the stage's own figures.
string? screenshot = null;
bool sampleArt = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--screenshot" && i + 1 < args.Length)
    {
        screenshot = args[++i];
    }
    else if (args[i] == "--sample-art")
    {
        sampleArt = true;
    }
    else
    {
        Console.Error.WriteLine($"battle-smoke: unknown or incomplete option '{args[i]}' (use --screenshot FILE, --sample-art)");
        return 2;
    }
}

using var backend = new RaylibPlatformBackend { RetainLastFrame = screenshot != null };
try
{
    backend.OpenWindow(RaylibPlatformBackend.DefaultWidth, RaylibPlatformBackend.DefaultHeight, RaylibPlatformBackend.DefaultTitle);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("battle-smoke: " + e.Message);
    return 3;
}

string root = Directory.CreateTempSubdirectory("zan-battle-smoke-").FullName;
try
{
    Application.DataPath = Path.Combine(root, "game");
    Directory.CreateDirectory(Application.DataPath);
    AudioOutput.Backend = new HeadlessAudioBackend();
    Preferences.FilePath = Path.Combine(root, "prefs.json");
    var loop = new EngineLoop(backend);
    loop.Register(FramePhase.Tweens, TweenService.Runner);
    loop.AddRenderPass(new SceneRenderPass(backend.Renderer!));
    string assets = Path.Combine(BattleStage.RepoRoot, "game", "assets");
    (Action<string>, Action<ConfigManager>)? content = sampleArt
        ? (data => new ContentBuilder(new PackOptions { Source = assets, Output = data.TrimEnd('/') }).Build(), BattleStage.FillSampleConfig)
        : null;
    using var stage = new BattleStage(loop, root, content);
    uint hero = sampleArt ? BattleStage.SampleHero : BattleStage.Archer;
    uint enemy = sampleArt ? BattleStage.SampleEnemy : BattleStage.Brute;
    var errors = new List<string>();
    using LogCapture capture = Log.Capture();

    EventBus bus = EventBus.Global;
    if (stage.SpawnShown(7, hero, NpcType.Hero, new Vector3(-3, -1.5f, 0), 100) == null
        || stage.SpawnShown(8, enemy, NpcType.Enemy, new Vector3(3, -1.5f, 0), 200) == null)
    {
        Console.Error.WriteLine("battle-smoke: the units did not spawn: " + string.Join(" | ", capture.Errors));
        return 5;
    }
    bus.Raise("NpcMove", BattleStage.Event(300, new NpcMoveEvent { npcid = 7, movePos = new Vector3(-2, -1.5f, 0), moveTime = 0.3f }));
    stage.RunUntil(() => stage.AnswerCount("NpcMoveOK", 300) == 1, 120);
    bus.Raise("NpcFaceDir", 7L, FaceDir.Right);
    bus.Raise("NpcFaceDir", 8L, FaceDir.Left);
    bus.Raise("NpcSkillAttack", BattleStage.Event(400, new NpcSkillAttackEvent
    {
        attackerid = 7,
        defenderid = 8,
        currHp = 35,
        maxHp = 100,
        amount = 65,
        bPlaySound = true,
    }));
    // Mid-attack: the frame in which the damage number has risen a little.
    bool numberUp = stage.RunUntil(() => stage.BattleScene.transform.Find("FloatingNumber(Clone)") != null, 120);
    stage.Frames(6);
    if (!numberUp || (screenshot != null && !backend.SaveScreenshot(screenshot)))
    {
        Console.Error.WriteLine("battle-smoke: no damage number came up, or the screenshot failed");
        return 4;
    }
    stage.RunUntil(() => stage.AnswerCount("NpcSkillAttackOK", 400) == 1, 240);
    bus.Raise("NpcDeath", 8L);
    stage.RunUntil(() => stage.Npcs.GetNpc(8) == null, 240);

    var expected = new[] { ("NpcSpawnOK", 100L), ("NpcShowOK", 101L), ("NpcSpawnOK", 200L), ("NpcShowOK", 201L), ("NpcMoveOK", 300L), ("NpcSkillAttackOK", 400L) };
    if (!stage.Answers.SequenceEqual(expected) || capture.Errors.Count > 0)
    {
        Console.Error.WriteLine("battle-smoke: answers " + string.Join(", ", stage.Answers) + "; errors: " + string.Join(" | ", capture.Errors));
        return 6;
    }
    Console.WriteLine("battle-smoke: every answer came once");
    return 0;
}
finally
{
    try
    {
        Directory.Delete(root, true);
    }
    catch (IOException)
    {
    }
}
