using System.Diagnostics;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The sample game booted inside the test process as the executable boots it headless (players' mode, its local
/// game server on loopback), with a pointer the test moves and clicks, so a test plays it as a player would.
/// The client's registries are process-wide: they are emptied as the game boots and after it ends, so the tests of
/// a run each boot the game afresh, one at a time.
/// </summary>
internal sealed class HeadlessPlay : IDisposable
{
    private readonly HeadlessInputSource pointer = new();
    private readonly EngineLoop loop;
    private readonly HeadlessPlatformBackend backend;
    private readonly HeadlessRenderer renderer;
    private readonly string serverFolder;
    private readonly ulong battleSeed;
    private LocalServers? servers;

    private HeadlessPlay(HeadlessPlatformBackend backend, HeadlessRenderer renderer, LocalServers servers, string serverFolder, ulong battleSeed)
    {
        this.backend = backend;
        this.renderer = renderer;
        loop = new EngineLoop(backend);
        loop.Register(FramePhase.Input, new InputService(pointer));
        loop.Register(FramePhase.Tweens, TweenService.Runner);
        loop.AddRenderPass(new SceneRenderPass(renderer));
        this.servers = servers;
        this.serverFolder = serverFolder;
        this.battleSeed = battleSeed;
    }

    public LogCapture Log { get; } = Zanvoria.Engine.Log.Capture();

    /// <summary>
    /// Boots the game from an installed game folder and packaged content (see <see cref="SampleContent"/>). Its local
    /// game server keeps its players beside <paramref name="serverFolder"/> (default: in <paramref name="data"/>), so two
    /// games given the same one play against the same accounts, as two devices do.
    /// </summary>
    public static HeadlessPlay Start(string game, string content, string data, ulong battleSeed, string? serverFolder = null)
    {
        Application.DataPath = game;
        Application.StreamingAssetsPath = content;
        Resources.Root = Path.Combine(game, "Resources");
        Util.DataPathOverride = data;
        // Each run keeps its own preferences: the settings a test switches (auto, speed, sound) must not reach the next.
        Preferences.FilePath = Path.Combine(data, "prefs.json");
        ResetProcessState();
        ClientSettings.Load(game);
        ClientComponents.Register();
        ZanBattle.BattleSetup.Install(0);
        AppConst.DebugMode = Util.LoadGameSettings()?.debugMode ?? false;
        Assert.False(AppConst.DebugMode, "the sample game's settings must start it in players' mode");

        serverFolder ??= Path.Combine(data, "no-server");
        LocalServers servers = LocalServers.Start(serverFolder, 0, battleSeed)
                               ?? throw new InvalidOperationException("The local game server did not start.");
        var play = new HeadlessPlay(new HeadlessPlatformBackend(1.0 / 30.0), new HeadlessRenderer(), servers, serverFolder, battleSeed);
        SceneManager.SetBuildList(Enum.GetValues<LevelType>().Select(level => Path.Combine(game, "Scenes", level + ".json")));
        Assert.True(SceneManager.LoadScene((int)LevelType.Init), "the first scene did not load");
        return play;
    }

    /// <summary>
    /// Boots the game in developer mode from a repository's sources (see <see cref="SampleContent.CopyRepository"/>),
    /// as --dev does: its content built into <paramref name="data"/>, its scripts read from its game/lua; the installed
    /// game's own files go to <paramref name="folder"/>/game, its game server on <paramref name="serverPort"/>.
    /// </summary>
    public static HeadlessPlay StartDev(string folder, string repository, string data, int serverPort, string? luaRuntime = null)
    {
        const ulong battleSeed = 7;
        string game = SampleContent.GameFolder(folder, serverPort + 1, serverPort);
        if (luaRuntime != null)
        {
            string settings = Path.Combine(game, "client.settings.json");
            File.WriteAllText(settings, File.ReadAllText(settings).TrimEnd().TrimEnd('}') + $",\"luaRuntime\":\"{luaRuntime}\"}}");
        }
        Application.DataPath = game;
        Application.StreamingAssetsPath = Path.Combine(game, "StreamingAssets");
        Resources.Root = Path.Combine(repository, "game", "resources");
        Util.DataPathOverride = data;
        Preferences.FilePath = Path.Combine(data, "prefs.json");
        ResetProcessState();
        DevProject.Use(repository);
        ClientSettings.Load(game);
        ClientComponents.Register();
        ZanBattle.BattleSetup.Install(0);
        Util.LoadGameSettings()!.debugMode = true;
        AppConst.DebugMode = true;
        ZanClient.Manager.ScriptReloader.StartContentError = null;
        Assert.True(DevContent.Build(repository, Util.DataPath), "the content did not build from the repository's sources");
        ZanClient.Manager.ScriptReloader.ContentBuilder = DevContent.RebuilderFor(repository, Util.DataPath);

        LocalServers servers = LocalServers.Start(Util.DataPath, 0, battleSeed)
                               ?? throw new InvalidOperationException("The local game server did not start.");
        var play = new HeadlessPlay(new HeadlessPlatformBackend(1.0 / 30.0), new HeadlessRenderer(), servers, Util.DataPath, battleSeed);
        SceneManager.SetBuildList(Enum.GetValues<LevelType>().Select(level => Path.Combine(repository, "game", "scenes", level + ".json")));
        Assert.True(SceneManager.LoadScene((int)LevelType.Init), "the first scene did not load");
        return play;
    }

    /// <summary>Runs frames until the condition holds; false when it still does not after <paramref name="seconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            loop.RunFrame();
        }
        return true;
    }

    /// <summary>Gives the game a window of another size from the next frame on, as a player resizing it does.</summary>
    public void Resize(int width, int height)
    {
        backend.Resize(width, height);
        renderer.Width = width;
        renderer.Height = height;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            loop.RunFrame();
        }
    }

    /// <summary>The object at the absolute path when it is active in the hierarchy, else null.</summary>
    public static GameObject? Shown(string path) => GameObject.Find(path) is { activeInHierarchy: true } found ? found : null;

    public static T? Widget<T>(string path) where T : Component => Shown(path)?.GetComponent<T>();

    public static string TextOf(string path) => Widget<Text>(path)?.text ?? "";

    /// <summary>Moves the pointer to the middle of the object's rectangle and clicks there: whatever is topmost gets it.</summary>
    public void Click(GameObject target)
    {
        Rect rect = ((RectTransform)target.transform).GetWorldRect();
        ClickAt(new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2));
    }

    public void Click(string path) =>
        Click(Shown(path) ?? throw new InvalidOperationException($"nothing to click at {path}"));

    /// <summary>Moves the pointer onto the middle of the object's rectangle, without a click, and runs a frame.</summary>
    public void PointAt(GameObject target)
    {
        Rect rect = ((RectTransform)target.transform).GetWorldRect();
        pointer.MousePosition = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        Frames(1);
    }

    public void ClickAt(Vector2 screenPoint)
    {
        pointer.MousePosition = screenPoint;
        Frames(1);
        pointer.PressMouse(0);
        Frames(1);
        pointer.ReleaseMouse(0);
        Frames(1);
    }

    /// <summary>Stops the game server, as when the connection is lost: the client is not told.</summary>
    public void StopServer()
    {
        servers?.Dispose();
        servers = null;
    }

    /// <summary>Starts the game server again on its port, as when it comes back after an outage.</summary>
    public void RestartServer()
    {
        StopServer();
        servers = LocalServers.Start(serverFolder, 0, battleSeed)
                  ?? throw new InvalidOperationException("The local game server did not start again.");
    }

    /// <summary>Types into whatever has the keyboard focus, then runs a frame.</summary>
    public void Type(string text)
    {
        pointer.Type(text);
        Frames(1);
    }

    /// <summary>Presses and releases a key within one frame, as a quick key tap does.</summary>
    public void Tap(KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode modifier in held)
        {
            pointer.Press(modifier);
        }
        pointer.Press(key);
        pointer.Release(key);
        Frames(1);
        foreach (KeyCode modifier in held)
        {
            pointer.Release(modifier);
        }
        Frames(1);
    }

    public void Dispose()
    {
        loop.Shutdown();
        loop.Dispose();
        servers?.Dispose();
        Log.Dispose();
        Util.DataPathOverride = null;
        DevProject.Use(null);
        AppConst.DebugMode = false;
        ResetProcessState();
    }

    private static void ResetProcessState()
    {
        EventBus.Global.Clear();
        TweenService.KillAll();
        ZanClient.Logic.LogicBehaviour.ResetLogicWorld();
        BaseBehaviour.ResetRegistries();
        SdkManager.ResetInstances();
        // The battle driver's auto switch is the process's: a game that fought on auto leaves it on.
        ZanBattle.BattleDriver.SetAuto(false);
    }
}
