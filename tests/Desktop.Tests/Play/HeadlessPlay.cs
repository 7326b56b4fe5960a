using System.Diagnostics;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The sample game booted inside the test process as the executable boots it headless (players' mode, its local
/// game server on loopback), with a pointer the test moves and clicks, so a test plays it as a player would.
/// The client's registry is process-wide: one game per test process.
/// </summary>
internal sealed class HeadlessPlay : IDisposable
{
    private readonly HeadlessInputSource pointer = new();
    private readonly EngineLoop loop;
    private LocalServers? servers;

    private HeadlessPlay(EngineLoop loop, LocalServers servers)
    {
        this.loop = loop;
        this.servers = servers;
    }

    public LogCapture Log { get; } = Zanvoria.Engine.Log.Capture();

    /// <summary>Boots the game from an installed game folder and packaged content (see <see cref="SampleContent"/>).</summary>
    public static HeadlessPlay Start(string game, string content, string data, ulong battleSeed)
    {
        Application.DataPath = game;
        Application.StreamingAssetsPath = content;
        Resources.Root = Path.Combine(game, "Resources");
        Util.DataPathOverride = data;
        ClientSettings.Load(game);
        ClientComponents.Register();
        ZanBattle.BattleSetup.Install(0);
        AppConst.DebugMode = Util.LoadGameSettings()?.debugMode ?? false;
        Assert.False(AppConst.DebugMode, "the sample game's settings must start it in players' mode");

        LocalServers servers = LocalServers.Start(Path.Combine(data, "no-server"), 0, battleSeed)
                               ?? throw new InvalidOperationException("The local game server did not start.");
        var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 30.0));
        var play = new HeadlessPlay(loop, servers);
        loop.Register(FramePhase.Input, new InputService(play.pointer));
        loop.Register(FramePhase.Tweens, TweenService.Runner);
        loop.AddRenderPass(new SceneRenderPass(new HeadlessRenderer()));
        SceneManager.SetBuildList(Enum.GetValues<LevelType>().Select(level => Path.Combine(game, "Scenes", level + ".json")));
        Assert.True(SceneManager.LoadScene((int)LevelType.Init), "the first scene did not load");
        return play;
    }

    /// <summary>Runs frames until the condition holds; false when it still does not after <paramref name="seconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 30)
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

    public void Dispose()
    {
        loop.Shutdown();
        loop.Dispose();
        servers?.Dispose();
        Log.Dispose();
        Util.DataPathOverride = null;
    }
}
