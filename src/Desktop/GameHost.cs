using System.Runtime.InteropServices;
using ZanClient.Data;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Diagnostics;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Desktop;

/// <summary>Puts the engine, the client and the first scene together and runs the frame loop.</summary>
internal static class GameHost
{
    // The signal that asked the game to stop (0 for none), written by a signal thread.
    private static volatile int stopSignal;

    public static int Run(LaunchOptions options)
    {
        ApplyPaths(options);
        if (options.Dev && !UseRepository(options))
        {
            return 2;
        }
        ClientSettings.Load(Application.DataPath);
        if (!UsePlayerDataFolder(options))
        {
            return 1;
        }
        ApplyPorts(options);
        Log.SetFileFolder(Util.DataPath);
        if (Log.FilePath != null)
        {
            Log.Info("Log file: " + Path.GetFullPath(Log.FilePath));
        }
        // The local servers (the game server's silo above all) take longer to start than the client's own start
        // to its first request, so they start first and the client goes on beside them. In developer mode they
        // judge by the tables built from the repository below, so they wait for that build.
        using LocalServersStart? serversStart = options.Local && !options.Dev ? BeginLocalServers(options) : null;
        ClientComponents.Register();
        ZanBattle.BattleSetup.Install(options.AutoBattle);
        if (options.DebuggerPort is int debuggerPort)
        {
            ZanClient.Manager.ScriptDebugger.Enable(debuggerPort, options.DebuggerWait);
        }
        else
        {
            ZanClient.Manager.ScriptDebugger.Disable();
        }
        ZanClient.Network.AccountStore.CommandLineAccount = options.Account;
        ApplyDeveloperMode(options);
        ZanClient.Manager.ScriptReloader.StartContentError = null;
        if (options.Dev && !DevContent.Build(DevProject.Root!, Util.DataPath))
        {
            return 1;
        }
        // While the game runs, saved asset and table sources are built again into the same folder.
        ZanClient.Manager.ScriptReloader.ContentBuilder = options.Dev ? DevContent.RebuilderFor(DevProject.Root!, Util.DataPath) : null;

        IPlatformBackend backend;
        IRenderer renderer;
        IInputSource input;
        if (options.Headless)
        {
            backend = new HeadlessPlatformBackend(options.FixedDeltaTime);
            renderer = new HeadlessRenderer { KeepTextureData = options.ScreenshotPath != null };
            input = new HeadlessInputSource();
        }
        else
        {
            var window = WindowBackend.Open(keepLastFrame: options.ScreenshotPath != null);
            if (window == null)
            {
                return 1;
            }
            (backend, renderer, input) = window.Value;
        }

        using var loop = new EngineLoop(backend);
        loop.Register(FramePhase.Input, new InputService(input));
        loop.Register(FramePhase.Tweens, TweenService.Runner);
        loop.AddRenderPass(new SceneRenderPass(renderer));

        // The first scene asks the servers for updates and a login: from here on they must be there.
        using LocalServers? servers = options.Local ? (serversStart ?? BeginLocalServers(options)).Finish() : null;
        if (options.Local && servers == null)
        {
            return 1;
        }

        if (options.Scene != null)
        {
            if (!DeveloperScenes.Build(options.Scene, Application.StreamingAssetsPath, AppConst.ExtName))
            {
                return 1;
            }
        }
        else if (!LoadFirstScene())
        {
            Log.Error("The first scene could not be loaded; nothing to run.");
            return 1;
        }

        // Ctrl+C and a service manager's stop end the game through the loop, so servers and files close as on a normal exit.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        long frames = options.Frames ?? 0;
        FrameProfiler? trace = options.TracePath != null ? new FrameProfiler(options.TraceFrames) : null;
        loop.Profiler = trace;
        FrameProfiler.Current = trace;
        while (!Application.QuitRequested && !backend.ShouldClose && (frames <= 0 || loop.FramesRun < frames))
        {
            loop.RunFrame();
            if (trace != null && trace.FramesRecorded >= options.TraceFrames)
            {
                EndTrace(loop, ref trace, options.TracePath!);
            }
        }
        if (trace != null)
        {
            EndTrace(loop, ref trace, options.TracePath!);
        }
        if (stopSignal != 0)
        {
            Log.Info((PosixSignal)stopSignal + " received: the game stopped");
        }
        if (options.ScreenshotPath != null && renderer is HeadlessRenderer recorded && backend is HeadlessPlatformBackend headless)
        {
            // Without a window the frame exists only as recorded draws: paint them into pixels for the picture.
            RaylibFramePainter.Paint(recorded, headless);
        }
        if (options.ScreenshotPath != null && !backend.SaveScreenshot(options.ScreenshotPath))
        {
            Log.Error("Screenshot could not be written to " + options.ScreenshotPath);
        }
        // Compiled shaders belong to the window's graphics context: they go before the loop closes the window.
        (Zanvoria.Engine.Shaders.ShaderCompilers.Current as IDisposable)?.Dispose();
        loop.Shutdown();
        (renderer as IDisposable)?.Dispose();
        (Zanvoria.Engine.Audio.AudioOutput.Backend as IDisposable)?.Dispose();
        return options.AutoBattle != 0 ? AutoBattleExitCode() : 0;
    }

    // An auto-battle that ended any other way than by its own outcome (the frames ran out, the window was
    // closed, a stop signal) has no verdict.
    private static int AutoBattleExitCode()
    {
        ZanBattle.AutoBattleOutcome outcome = ZanBattle.BattleDriver.AutoBattleResult ?? ZanBattle.AutoBattleOutcome.NoVerdict;
        if (ZanBattle.BattleDriver.AutoBattleResult == null)
        {
            Log.Warning($"Auto-battle ended with no verdict (exit code {(int)outcome})");
        }
        return (int)outcome;
    }

    // The command line's resource server address and ports win over the settings file's.
    private static void ApplyPorts(LaunchOptions options)
    {
        if (options.ResUrl != null)
        {
            ClientSettings.Current.resUrl = options.ResUrl;
        }
        if (options.ResPort is int resPort)
        {
            ClientSettings.Current.resUrl = new UriBuilder(ClientSettings.Current.resUrl) { Port = resPort }.Uri.ToString();
        }
        if (options.GamePort is int gamePort)
        {
            ZanClient.Network.NetworkSettings.Current.ServerPort = gamePort;
        }
    }

    // The first frames asked for are in the file; the rest of the run is not profiled.
    private static void EndTrace(EngineLoop loop, ref FrameProfiler? trace, string path)
    {
        ChromeTraceWriter.Write(trace!, path);
        loop.Profiler = null;
        FrameProfiler.Current = null;
        trace = null;
    }

    // Runs on a signal thread: it only asks the frame loop to stop; the loop says so when it has.
    private static void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        stopSignal = (int)context.Signal;
        Application.Quit();
    }

    private static bool LoadFirstScene()
    {
        SceneManager.SetBuildList(SceneFiles());
        return SceneManager.LoadScene((int)LevelType.Init);
    }

    private static LocalServersStart BeginLocalServers(LaunchOptions options) => LocalServersStart.Begin(() => StartLocalServers(options));

    private static LocalServers? StartLocalServers(LaunchOptions options)
    {
        // From a repository the game server judges battles by the tables just built from its sources.
        string folder = options.Dev
            ? Util.DataPath
            : options.ServerDir ?? Path.Combine(Path.GetDirectoryName(Application.DataPath) ?? Application.DataPath, "server");
        var resUrl = new Uri(AppConst.ResUrl);
        FixedPorts fixedPorts = (options.GamePort != null ? FixedPorts.Game : FixedPorts.None)
            | (options.ResPort != null ? FixedPorts.Resources : FixedPorts.None);
        LocalServers? servers = LocalServers.Start(folder, options.ResPort ?? (resUrl.IsLoopback ? resUrl.Port : 0), options.BattleSeed, fixedPorts);
        if (servers?.ResUrl != null && options.ResUrl == null)
        {
            // Hot updates come from the local server unless the command line named another one.
            ClientSettings.Current.resUrl = servers.ResUrl;
        }
        return servers;
    }

    private static void ApplyPaths(LaunchOptions options)
    {
        Application.DataPath = (options.GameDir ?? AppContext.BaseDirectory).TrimEnd('/');
        Application.StreamingAssetsPath = (options.ContentDir ?? Path.Combine(Application.DataPath, "StreamingAssets")).TrimEnd('/');
        Resources.Root = Path.Combine(Application.DataPath, "Resources");
        if (options.DataDir != null)
        {
            Util.DataPathOverride = options.DataDir;
        }
    }

    // An installed release keeps the player's data (and the log) in the user's data folder, never beside the executable.
    private static bool UsePlayerDataFolder(LaunchOptions options)
    {
        if (options.DataDir != null || options.Dev || ClientSettings.Current.dataFolder != DataFolderPlace.User)
        {
            return true;
        }
        try
        {
            Util.DataPathOverride = PlayerDataFolder.Resolve(Environment.GetEnvironmentVariable);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("zanvoria: " + e.Message);
            return false;
        }
    }

    // Developer mode from sources: the repository's scripts, built-in resources and scenes, and a data folder
    // inside it (out/dev) for the content built from its sources, unless the command line names one.
    private static bool UseRepository(LaunchOptions options)
    {
        string? root = options.ProjectDir ?? DevProject.FindRoot(Environment.CurrentDirectory) ?? DevProject.FindRoot(AppContext.BaseDirectory);
        if (root == null || !File.Exists(Path.Combine(root, "game", "lua", "Main.lua")))
        {
            Console.Error.WriteLine(options.ProjectDir != null
                ? $"zanvoria: --dev: {options.ProjectDir} holds no game/lua/Main.lua; name the repository with --project DIR"
                : "zanvoria: --dev: no repository (a folder holding game/lua/Main.lua) above the working folder or the executable; name it with --project DIR");
            return false;
        }
        DevProject.Use(root);
        Resources.Root = Path.Combine(root, "game", "resources");
        Util.DataPathOverride = options.DataDir ?? Path.Combine(root, "out", "dev");
        return true;
    }

    /// <summary>
    /// The settings asset decides developer mode at start; the command line can force it on. The asset
    /// object is cached by the resources, so the registry's own read sees the same values.
    /// </summary>
    private static void ApplyDeveloperMode(LaunchOptions options)
    {
        GameSettings? settings = Util.LoadGameSettings();
        bool forced = options.DebugMode || options.Dev;
        if (forced && settings != null)
        {
            settings.debugMode = true;
        }
        AppConst.DebugMode = forced || (settings?.debugMode ?? AppConst.DebugMode);
    }

    private static IEnumerable<string> SceneFiles()
    {
        string folder = DevProject.IsActive ? Path.Combine(DevProject.Root!, "game", "scenes") : Path.Combine(Application.DataPath, "Scenes");
        foreach (LevelType level in Enum.GetValues<LevelType>())
        {
            yield return Path.Combine(folder, level + ".json");
        }
    }
}
