/*
 * Turns the command-line words into a LaunchOptions object that code outside the class can read
 * but not change. Parse builds a Grammar, lets System.CommandLine match the words against it, and
 * sends each option's value through a small parse method that returns the typed value or throws
 * ArgumentException. The grammar turns such an exception into a parse error, and Parse throws the
 * first error as an ArgumentException again. Once every value has parsed, CheckCombinations tests
 * the options against each other. No state is kept between calls, and a null property means that
 * the option was not given.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zanvoria.Desktop;

/// <summary>The executable's command-line options.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Written by hand and not derived from the grammar, so a new option, a changed default (0.0333
    /// and 300 are repeated here) or a new scene name has to be entered here as well. The closing
    /// quotes set the margin that is stripped, so no line of text may start to the left of them.
    /// </summary>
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
          --res-port N        the resource server's port (with --local: the port it binds)
          --game-port N       the game server's UDP port (with --local: the port it binds)
          --debug-mode        developer mode: scripts and assets from the project folders
          --dev               developer mode from the repository's sources: scripts from its
                              game/lua (reloaded when they change, F5 reloads all), assets and
                              tables built from game/assets and game/tables into the data folder
                              (default: out/dev in the repository); script errors show in the window
          --project DIR       with --dev: the repository (default: the first folder holding
                              game/lua/Main.lua above the working folder, then above the executable)
          --debugger PORT     with --dev: a script debugger (Debug Adapter Protocol over TCP) on
                              127.0.0.1:PORT that an editor attaches to, at start or later
          --debugger-wait     with --debugger: hold start-up before the first script runs until an
                              editor has attached and finished its configuration
          --trace FILE        write the frames' timings as a Chrome trace event file (JSON) that
                              Perfetto or speedscope opens
          --trace-frames N    with --trace: how many frames it holds, the first N (default 300)
          --local             start the resource server and the game server on loopback
          --server DIR        the published folder the local resource server serves
                              (default: "server" beside the game folder)
          --account NAME      the account the game logs in with (default: the last one used on this
                              device, else "hero"); its credential is kept in the data folder
          --auto-battle ID    log in, fight dungeon ID on auto and quit with the result in the log;
                              the exit code says how it ended: 0 the server accepted a victory,
                              3 the server accepted a defeat, 4 the dungeon was refused, 5 the
                              report was refused, 6 no verdict (no answer in time, the battle
                              failed, the frames ran out), 7 the login was refused
          --battle-seed N     with --local: the local game server starts every battle with seed N
          --scene NAME        open a developer scene instead of the game: ClipShowcase (battle art),
                              AsyncLoading, StateMachine or PathFinding (see the README)
          --help              show this text

        Exit codes: 0 done, 1 the game could not start or stopped on an error, 2 a bad command
        line; with --auto-battle as above.
        """;

    public bool Headless { get; private init; }

    /// <summary>
    /// Null sets no frame limit; a given value is at least 1.
    /// </summary>
    public int? Frames { get; private init; }

    /// <summary>
    /// The initialiser serves only an object made without Parse. Parse sets the property itself,
    /// with the same 1/30 fallback, so both places have to change together. A parsed value is
    /// finite and above zero.
    /// </summary>
    public float FixedDeltaTime { get; private init; } = 1f / 30f;

    public string? ScreenshotPath { get; private init; }

    /// <summary>
    /// Like the other path options, an absolute path when given; null leaves the choice of the
    /// default folder to the reader of the property.
    /// </summary>
    public string? DataDir { get; private init; }

    public string? ContentDir { get; private init; }

    public string? GameDir { get; private init; }

    /// <summary>
    /// Ends in a slash when given, and is never set together with ResPort in a parsed object.
    /// </summary>
    public string? ResUrl { get; private init; }

    /// <summary>The resource server's port, or null for the settings' address.</summary>
    public int? ResPort { get; private init; }

    /// <summary>The game server's port, or null for the settings' one.</summary>
    public int? GamePort { get; private init; }

    public bool DebugMode { get; private init; }

    /// <summary>Developer mode from a repository's sources.</summary>
    public bool Dev { get; private init; }

    /// <summary>The repository for <see cref="Dev"/>, or null to look for it.</summary>
    public string? ProjectDir { get; private init; }

    /// <summary>The loopback port of the script debugger, or null for none.</summary>
    public int? DebuggerPort { get; private init; }

    /// <summary>Start-up waits for the debugger's editor before the first script runs.</summary>
    public bool DebuggerWait { get; private init; }

    /// <summary>The trace file to write, or null for none.</summary>
    public string? TracePath { get; private init; }

    /// <summary>How many frames the trace holds.</summary>
    public int TraceFrames { get; private init; } = 300;

    /// <summary>
    /// TraceFrames falls back to 300, so its value cannot tell "--trace-frames 300" from no option
    /// at all. This flag keeps the difference for CheckCombinations.
    /// </summary>
    private bool TraceFramesGiven { get; init; }

    public bool Local { get; private init; }

    public string? ServerDir { get; private init; }

    /// <summary>The account to log in with, or null for the last one used.</summary>
    public string? Account { get; private init; }

    /// <summary>
    /// The dungeon ID, or 0 when no automatic battle was asked for. The parser refuses 0, so the
    /// two cases cannot be confused.
    /// </summary>
    public uint AutoBattle { get; private init; }

    /// <summary>
    /// Null when no seed was given. Zero is a seed like any other, so test for null and not for 0.
    /// </summary>
    public ulong? BattleSeed { get; private init; }

    /// <summary>The developer scene to open instead of the game, or null for the game.</summary>
    public string? Scene { get; private init; }

    /// <summary>
    /// Parse only records the request: the caller has to print Usage. The other options are still
    /// checked, so a bad value beside --help throws.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the bad option.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var grammar = new Grammar();
        // Bad input does not throw here. Leftover words and errors are collected in the result,
        // and the checks below read them before any value is taken out.
        ParseResult result = grammar.Command.Parse(args);
        // Stray words count as well as misspelt options, since the command takes no arguments of
        // its own: "foo" alone is reported as an unknown option. This comes before the general
        // error check because the library also lists unmatched words as errors, in its own
        // wording.
        if (result.UnmatchedTokens.Count > 0)
        {
            throw new ArgumentException($"unknown option \"{result.UnmatchedTokens[0]}\" (see --help)");
        }
        // Goes through the options in the order the grammar added them, so with two values missing
        // the one named is the first in that order, not the first typed.
        foreach (Option option in grammar.Command.Options)
        {
            // In "--frames --headless" the second word is a known option, so --frames is present
            // with no tokens and is caught here. Flags are passed over because their arity allows
            // zero values. The check has to precede the one on Errors, or the library's own
            // message for a missing value could be shown.
            if (option.Arity.MinimumNumberOfValues > 0 && result.GetResult(option) is OptionResult { Tokens.Count: 0 })
            {
                throw new ArgumentException($"option \"{option.Name}\" needs a value (see --help)");
            }
        }
        // Holds the messages that the custom parsers added, and whatever else the library objects
        // to. Only the first is reported.
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(result.Errors[0].Message);
        }
        // An option that was not given yields the default of its type: false for a flag, null for
        // the rest. The cast of AutoBattle to uint cannot wrap, because its parser lets only
        // positive numbers through.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(grammar.Headless),
            Frames = result.GetValue(grammar.Frames),
            FixedDeltaTime = result.GetValue(grammar.FixedDeltaTime) ?? 1f / 30f,
            ScreenshotPath = result.GetValue(grammar.Screenshot),
            DataDir = result.GetValue(grammar.Data),
            ContentDir = result.GetValue(grammar.Content),
            GameDir = result.GetValue(grammar.Game),
            ResUrl = result.GetValue(grammar.ResUrl),
            ResPort = result.GetValue(grammar.ResPort),
            GamePort = result.GetValue(grammar.GamePort),
            DebugMode = result.GetValue(grammar.DebugMode),
            Dev = result.GetValue(grammar.Dev),
            ProjectDir = result.GetValue(grammar.Project),
            DebuggerPort = result.GetValue(grammar.Debugger),
            DebuggerWait = result.GetValue(grammar.DebuggerWait),
            TracePath = result.GetValue(grammar.Trace),
            TraceFrames = result.GetValue(grammar.TraceFrames) ?? 300,
            TraceFramesGiven = result.GetValue(grammar.TraceFrames) != null,
            Local = result.GetValue(grammar.Local),
            ServerDir = result.GetValue(grammar.Server),
            Account = result.GetValue(grammar.Account),
            AutoBattle = (uint)(result.GetValue(grammar.AutoBattle) ?? 0),
            BattleSeed = result.GetValue(grammar.BattleSeed),
            Scene = result.GetValue(grammar.Scene),
            ShowHelp = result.GetValue(grammar.Help),
        };
        // Runs on the filled object, since the rules compare several options, and before the
        // return, so Parse never hands out a forbidden combination.
        options.CheckCombinations();
        return options;
    }

    // Options that only mean something beside another one are refused alone rather than ignored.
    private void CheckCombinations()
    {
        // Each condition reads as "not given, or its partner is there", and the first one that
        // fails throws.
        Require(ProjectDir == null || Dev, "--project", "goes with --dev");
        Require(DebuggerPort == null || Dev, "--debugger", "goes with --dev");
        // Needs no test of Dev: a debugger port without --dev has already been refused by the line
        // above.
        Require(!DebuggerWait || DebuggerPort != null, "--debugger-wait", "goes with --debugger PORT");
        Require(!TraceFramesGiven || TracePath != null, "--trace-frames", "goes with --trace FILE");
        Require(BattleSeed == null || Local, "--battle-seed", "goes with --local: only the local game server can be told the seed");
        // The one rule that excludes instead of requiring: two sources for the same port could
        // contradict each other.
        Require(ResPort == null || ResUrl == null, "--res-port", "cannot be given with --res-url, which names the port already");
    }

    /// <summary>
    /// Throws the same exception type as a bad value does, so callers of Parse handle both alike.
    /// </summary>
    private static void Require(bool ok, string option, string why)
    {
        if (!ok)
        {
            throw new ArgumentException($"option \"{option}\" {why} (see --help)");
        }
    }

    // The options as System.CommandLine knows them. The values are parsed here so that every error names
    // its option in the words the game has always used; the help text stays the hand-written one above.
    private sealed class Grammar
    {
        /// <summary>
        /// A plain Command and not a RootCommand, which would bring help and version options of its
        /// own. Here --help is an ordinary flag and --version is unknown.
        /// </summary>
        public readonly Command Command = new("zanvoria");
        public readonly Option<bool> Headless = new("--headless");
        /// <summary>
        /// The value types are nullable so that a missing option comes out as null and not as 0.
        /// </summary>
        public readonly Option<int?> Frames = Value("--frames", ParsePositiveInt);
        public readonly Option<float?> FixedDeltaTime = Value<float?>("--fixed-dt", ParsePositiveFloat);
        public readonly Option<string?> Screenshot = Value("--screenshot", FullPath);
        public readonly Option<string?> Data = Value("--data", FullPath);
        public readonly Option<string?> Content = Value("--content", FullPath);
        public readonly Option<string?> Game = Value("--game", FullPath);
        public readonly Option<string?> ResUrl = Value("--res-url", ParseUrl);
        public readonly Option<int?> ResPort = Value("--res-port", ParsePort);
        public readonly Option<int?> GamePort = Value("--game-port", ParsePort);
        public readonly Option<bool> DebugMode = new("--debug-mode");
        public readonly Option<bool> Dev = new("--dev");
        public readonly Option<string?> Project = Value("--project", FullPath);
        public readonly Option<int?> Debugger = Value("--debugger", ParsePort);
        public readonly Option<bool> DebuggerWait = new("--debugger-wait");
        public readonly Option<string?> Trace = Value("--trace", FullPath);
        public readonly Option<int?> TraceFrames = Value("--trace-frames", ParsePositiveInt);
        public readonly Option<bool> Local = new("--local");
        public readonly Option<string?> Server = Value("--server", FullPath);
        public readonly Option<string?> Account = Value("--account", ParseAccount);
        public readonly Option<int?> AutoBattle = Value("--auto-battle", ParsePositiveInt);
        public readonly Option<ulong?> BattleSeed = Value("--battle-seed", ParseSeed);
        public readonly Option<string?> Scene = Value("--scene", ParseScene);
        public readonly Option<bool> Help = new("--help", "-h");

        public Grammar()
        {
            // A field missing from this list is unknown to the parser, and its option would be
            // reported as unknown when typed.
            foreach (Option option in new Option[]
            {
                Headless, Frames, FixedDeltaTime, Screenshot, Data, Content, Game, ResUrl, ResPort, GamePort, DebugMode,
                Dev, Project, Debugger, DebuggerWait, Trace, TraceFrames, Local, Server, Account, AutoBattle, BattleSeed, Scene, Help,
            })
            {
                Command.Options.Add(option);
            }
        }

        // An option with one value, turned into T by parse (which throws ArgumentException naming the option).
        private static Option<T> Value<T>(string name, Func<string, string, T> parse) => new(name)
        {
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = result =>
            {
                // An unknown option after one that wants a value is taken as that value: "--data
                // --bogus" would otherwise name a folder "--bogus". A single dash passes, so
                // "--frames -5" reaches the number parser and gets its more exact message.
                if (result.Tokens.Count == 0 || result.Tokens[^1].Value.StartsWith("--", StringComparison.Ordinal))
                {
                    result.AddError($"option \"{name}\" needs a value (see --help)");
                    return default;
                }
                try
                {
                    return parse(name, result.Tokens[^1].Value);
                }
                catch (ArgumentException e)
                {
                    // The exception must not leave the callback; as an error on the result it
                    // reaches Parse's check of Errors. Path.GetFullPath also throws
                    // ArgumentException, for an empty path, and its message arrives the same way.
                    result.AddError(e.Message);
                    return default;
                }
            },
        };
    }

    /// <summary>
    /// Resolves a relative path against the working folder at parse time, so a later change of that
    /// folder does not move it: "saves" typed in /tmp/play becomes /tmp/play/saves. Whether the
    /// path exists is not checked.
    /// </summary>
    private static string? FullPath(string option, string text) => Path.GetFullPath(text);

    /// <summary>
    /// A leading sign and surrounding spaces are accepted, so "+5" gives 5. "0", "-5", "1.5" and
    /// "3000000000", which overflows an int, are refused.
    /// </summary>
    private static int? ParsePositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value <= 0)
        {
            throw new ArgumentException($"option \"{option}\" needs a positive whole number, not \"{text}\"");
        }
        return value;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+80" and " 80" are refused. So is 0, which
    /// LocalServers uses to ask for any free port: a port typed here is a definite one.
    /// </summary>
    private static int? ParsePort(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value is < 1 or > 65535)
        {
            throw new ArgumentException($"option \"{option}\" needs a port from 1 to 65535, not \"{text}\"");
        }
        return value;
    }

    /// <summary>
    /// Accepts the whole ulong range, 0 included. A minus sign or a number too large fails the
    /// parse.
    /// </summary>
    private static ulong? ParseSeed(string option, string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value)
            ? value
            : throw new ArgumentException($"option \"{option}\" needs a whole number of 0 or more, not \"{text}\"");

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every machine: "0.02" and "2e-2"
    /// are read alike, and "0,02" is refused.
    /// </summary>
    private static float? ParsePositiveFloat(string option, string text)
    {
        // NaN parses successfully and "value <= 0" would be false for it, so the test is written
        // as !(value > 0). A number too large for a float, such as "1e39", parses as infinity and
        // needs the last test.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0) || float.IsInfinity(value))
        {
            throw new ArgumentException($"option \"{option}\" needs a positive number of seconds, not \"{text}\"");
        }
        return value;
    }

    /// <summary>The game server's rule for account names: 1 to 32 characters, none of them a control character.</summary>
    private static string? ParseAccount(string option, string text) =>
        text.Length is > 0 and <= 32 && !text.Any(char.IsControl) && text.Trim().Length > 0
            ? text
            : throw new ArgumentException($"option \"{option}\" needs an account name of 1 to 32 characters without control characters, not \"{text}\"");

    /// <summary>
    /// DeveloperScenes decides which names are valid and supplies the list in the message, so a new
    /// scene is accepted without a change here.
    /// </summary>
    private static string? ParseScene(string option, string text) =>
        DeveloperScenes.Exists(text) ? text : throw new ArgumentException($"option \"{option}\" knows the scenes {string.Join(", ", DeveloperScenes.Names)}, not \"{text}\"");

    private static string? ParseUrl(string option, string text)
    {
        // The scheme test does more than exclude other protocols: "localhost:8080" counts as an
        // absolute URI whose scheme is "localhost", and only this test refuses it. Uri gives the
        // scheme in lower case, so "HTTP" passes.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            throw new ArgumentException($"option \"{option}\" needs an http or https address, not \"{text}\"");
        }
        // Returns the text as typed, with a slash added where it lacks one, so that a relative
        // path can be appended directly: an address ending in "/res" comes back ending in "/res/".
        return text.EndsWith('/') ? text : text + "/";
    }
}
