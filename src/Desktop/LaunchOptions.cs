using System.Globalization;

namespace Zanvoria.Desktop;

/// <summary>The executable's command-line options.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: zanvoria [options]

          --headless          run without a window (draws are recorded, time steps by --fixed-dt)
          --frames N          quit after N frames
          --fixed-dt S        seconds per frame in headless mode (default 0.0333)
          --screenshot FILE   save the last frame as a PNG when quitting
          --data DIR          the writable data folder (default: PersistentData beside the game;
                              in a release the player's data folder, ~/.local/share/zanvoria)
          --content DIR       the packaged-content folder (default: the game's StreamingAssets)
          --game DIR          the installed game folder (default: the folder of the executable)
          --res-url URL       base address of the resource server for hot updates
          --debug-mode        developer mode: scripts and assets from the project folders
          --dev               developer mode from the repository's sources: scripts from its
                              game/lua (reloaded when they change, F5 reloads all), assets and
                              tables built from game/assets and game/tables into the data folder
                              (default: out/dev in the repository); script errors show in the window
          --project DIR       with --dev: the repository (default: the first folder holding
                              game/lua/Main.lua above the working folder, then above the executable)
          --local             start the resource server and the game server on loopback
          --server DIR        the published folder the local resource server serves
                              (default: "server" beside the game folder)
          --account NAME      the account the game logs in with (default: the last one used on this
                              device, else "hero"); its credential is kept in the data folder
          --auto-battle ID    log in, fight dungeon ID on auto and quit with the result in the log
                              (exit code 7 when the game server refuses the login)
          --battle-seed N     with --local: the local game server starts every battle with seed N
          --scene NAME        open a developer scene instead of the game: ClipShowcase (battle art),
                              AsyncLoading, StateMachine or PathFinding (see the README)
          --help              show this text
        """;

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public float FixedDeltaTime { get; private set; } = 1f / 30f;

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public string? GameDir { get; private set; }

    public string? ResUrl { get; private set; }

    public bool DebugMode { get; private set; }

    /// <summary>Developer mode from a repository's sources.</summary>
    public bool Dev { get; private set; }

    /// <summary>The repository for <see cref="Dev"/>, or null to look for it.</summary>
    public string? ProjectDir { get; private set; }

    public bool Local { get; private set; }

    public string? ServerDir { get; private set; }

    /// <summary>The account to log in with, or null for the last one used.</summary>
    public string? Account { get; private set; }

    public uint AutoBattle { get; private set; }

    public ulong? BattleSeed { get; private set; }
    /// <summary>The developer scene to open instead of the game, or null for the game.</summary>
    public string? Scene { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the bad option.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": options.Headless = true; break;
                case "--debug-mode": options.DebugMode = true; break;
                case "--dev": options.Dev = true; break;
                case "--project": options.ProjectDir = Path.GetFullPath(Value(args, ref i)); break;
                case "--local": options.Local = true; break;
                case "--help" or "-h": options.ShowHelp = true; break;
                case "--frames": options.Frames = ParsePositiveInt(arg, Value(args, ref i)); break;
                case "--fixed-dt": options.FixedDeltaTime = ParsePositiveFloat(arg, Value(args, ref i)); break;
                case "--screenshot": options.ScreenshotPath = Path.GetFullPath(Value(args, ref i)); break;
                case "--data": options.DataDir = Path.GetFullPath(Value(args, ref i)); break;
                case "--content": options.ContentDir = Path.GetFullPath(Value(args, ref i)); break;
                case "--game": options.GameDir = Path.GetFullPath(Value(args, ref i)); break;
                case "--server": options.ServerDir = Path.GetFullPath(Value(args, ref i)); break;
                case "--account": options.Account = ParseAccount(arg, Value(args, ref i)); break;
                case "--auto-battle": options.AutoBattle = (uint)ParsePositiveInt(arg, Value(args, ref i)); break;
                case "--battle-seed": options.BattleSeed = ParseSeed(arg, Value(args, ref i)); break;
                case "--res-url": options.ResUrl = ParseUrl(arg, Value(args, ref i)); break;
                case "--scene": options.Scene = ParseScene(arg, Value(args, ref i)); break;
                default: throw new ArgumentException($"unknown option \"{arg}\" (see --help)");
            }
        }
        if (options.ProjectDir != null && !options.Dev)
        {
            throw new ArgumentException("option \"--project\" goes with --dev (see --help)");
        }
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"option \"{args[i]}\" needs a value (see --help)");
        }
        i++;
        return args[i];
    }

    private static int ParsePositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value <= 0)
        {
            throw new ArgumentException($"option \"{option}\" needs a positive whole number, not \"{text}\"");
        }
        return value;
    }

    private static ulong ParseSeed(string option, string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value)
            ? value
            : throw new ArgumentException($"option \"{option}\" needs a whole number of 0 or more, not \"{text}\"");

    private static float ParsePositiveFloat(string option, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0) || float.IsInfinity(value))
        {
            throw new ArgumentException($"option \"{option}\" needs a positive number of seconds, not \"{text}\"");
        }
        return value;
    }

    /// <summary>The game server's rule for account names: 1 to 32 characters, none of them a control character.</summary>
    private static string ParseAccount(string option, string text) =>
        text.Length is > 0 and <= 32 && !text.Any(char.IsControl) && text.Trim().Length > 0
            ? text
            : throw new ArgumentException($"option \"{option}\" needs an account name of 1 to 32 characters without control characters, not \"{text}\"");

    private static string ParseScene(string option, string text) =>
        DeveloperScenes.Exists(text) ? text : throw new ArgumentException($"option \"{option}\" knows the scenes {string.Join(", ", DeveloperScenes.Names)}, not \"{text}\"");

    private static string ParseUrl(string option, string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            throw new ArgumentException($"option \"{option}\" needs an http or https address, not \"{text}\"");
        }
        return text.EndsWith('/') ? text : text + "/";
    }
}
