/*
 * Wraps a BattleStage for xUnit tests: it swaps the process-wide audio output, preferences file
 * and data path for headless or temporary ones, builds the stage on a loop with a fixed time step,
 * and puts the old values back in Dispose. Most members pass straight through to the stage.
 * RunUntil and SpawnShown differ in that they turn a failed wait into a test failure that quotes
 * the captured log errors.
 */
using System.Numerics;
using ZanClient.Data;
using ZanClient.Manager;
using ZanClient.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Client.Tests.View;

/// <summary>The battle stage on a headless loop (fixed 0.02 s frames), with the log captured and the sounds recorded.</summary>
internal sealed class BattleWorld : IDisposable
{
    public const uint Archer = BattleStage.Archer;
    public const uint Brute = BattleStage.Brute;
    public const uint NoTemplateRole = BattleStage.NoTemplateRole;
    public const uint NoBundleRole = BattleStage.NoBundleRole;
    public const uint BulletId = BattleStage.BulletId;
    public const uint EffectId = BattleStage.EffectId;
    public const uint HitEffectId = BattleStage.HitEffectId;

    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the values from
    /// before it replaces them.
    /// </summary>
    private readonly IAudioBackend previousAudio = AudioOutput.Backend;
    private readonly string previousPrefs = Preferences.FilePath;
    private readonly string previousDataPath = Application.DataPath;
    private readonly string root = Directory.CreateTempSubdirectory("zan-battle-").FullName;

    public BattleWorld((Action<string> Write, Action<ConfigManager> Fill)? content = null)
    {
        Application.DataPath = Path.Combine(root, "game");
        Directory.CreateDirectory(Application.DataPath);
        Log.ConsoleOutput = false;
        // Capturing starts before the stage is built, so errors logged during its start-up are
        // kept as well.
        Capture = Log.Capture();
        Audio = new HeadlessAudioBackend();
        AudioOutput.Backend = Audio;
        Preferences.FilePath = Path.Combine(root, "prefs.json");
        var loop = new EngineLoop(new HeadlessPlatformBackend(0.02, 640, 360));
        loop.Register(FramePhase.Tweens, TweenService.Runner);
        Renderer = new HeadlessRenderer();
        loop.AddRenderPass(new SceneRenderPass(Renderer));
        // Must come last: the stage's constructor already runs frames, so the audio backend, tween
        // runner and render pass have to be in place.
        Stage = new BattleStage(loop, root, content);
    }

    public BattleStage Stage { get; }

    public LogCapture Capture { get; }

    public HeadlessAudioBackend Audio { get; }

    public HeadlessRenderer Renderer { get; }

    public GameObject BattleScene => Stage.BattleScene;

    public NPCManager Npcs => Stage.Npcs;

    public BulletManager Bullets => Stage.Bullets;

    public EffectManager Effects => Stage.Effects;

    public BattleViewManager Views => Stage.Views;

    public LuaManager Lua => Stage.Lua;

    public List<(string Name, long EventId)> Answers => Stage.Answers;

    public void Frames(int count = 1) => Stage.Frames(count);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; fails the test naming the log's errors otherwise.</summary>
    public void RunUntil(Func<bool> done, int limit = 300) =>
        Assert.True(Stage.RunUntil(done, limit), "the awaited condition did not hold within " + limit + " frames; the log's errors: "
            + string.Join(" | ", Capture.Errors));

    public int AnswerCount(string name, long eventId) => Stage.AnswerCount(name, eventId);

    public static GameEventData Event(long eventId, GameEventBase? payload) => BattleStage.Event(eventId, payload);

    public static NPCData Unit(long id, uint roleid, NpcType side, Vector3 position) => BattleStage.Unit(id, roleid, side, position);

    /// <summary>
    /// Takes up eventId and eventId + 1, as the stage's method does.
    /// </summary>
    public RoleView SpawnShown(long id, uint roleid, NpcType side, Vector3 position, long eventId) =>
        Stage.SpawnShown(id, roleid, side, position, eventId)
        ?? throw new Xunit.Sdk.XunitException($"unit {id} was not spawned and shown; the log's errors: " + string.Join(" | ", Capture.Errors));

    public void Dispose()
    {
        // The stage goes first, while the log capture and the headless audio can still take what
        // its shutdown produces. The folder is deleted only after that.
        Stage.Dispose();
        Capture.Dispose();
        AudioOutput.Backend = previousAudio;
        Preferences.FilePath = previousPrefs;
        Application.DataPath = previousDataPath;
        // A file that is still held open leaves the temporary folder behind instead of failing a
        // test that has passed.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }
}
