/*
 * Picks one check from the command line and returns its result as the process's exit code, or
 * hands the arguments to BenchmarkDotNet when no check is named. Checks without values sit in a
 * table that is turned into bool options; those that take folders, ports or sizes are declared one
 * by one and handled by a branch each in the root action. Parsing comes first, and a parse error
 * ends the process with 2 before any check starts. The order of the table and then of the branches
 * decides which check runs if several are given.
 */
using System.CommandLine;
using System.Globalization;
using BenchmarkDotNet.Running;

// Each check is an option of its own; without one, the arguments go to BenchmarkDotNet (--filter and the rest).
var checks = new (string Name, string Description, Func<int> Run)[]
{
    ("--zip-frame-gap", "the largest gap between frames paced at 60 a second while the 5,000-file script archive unpacks", () => Zanvoria.Bench.ZipFrameGapCheck.Run()),
    ("--digests", "the update's digest pass over a 200 MB tree against md5sum", () => Zanvoria.Bench.UpdateDigestCheck.Run()),
    ("--update-download", "a 200 MiB hot update from the resource server on loopback against curl", () => Zanvoria.Bench.UpdateDownloadCheck.Run()),
    ("--frame-alloc", "managed bytes allocated and time per steady headless frame over 10,000 behaviours", () => Zanvoria.Bench.Engine.FrameAllocationCheck.Run()),
    ("--zip-paced", "the script archive unpacked alone and through the zip component under a paced frame loop", () => Zanvoria.Bench.ZipPacedUnpackCheck.Run()),
    ("--destroy", "the frame that destroys half of N sprite objects against the frame before it", () => Zanvoria.Bench.Engine.DestroyCheck.Run()),
    ("--scene-roots", "making N scene objects at the root and under one parent against detached ones", () => Zanvoria.Bench.Engine.SceneRootCheck.Run()),
    ("--gui-pass", "the frame of N objects with none, one and eight immediate-mode behaviours", () => Zanvoria.Bench.Engine.GuiPassCheck.Run()),
    ("--offscreen", "100,000 sprites around the camera in a window against only those in view", () => Zanvoria.Bench.Clips.OffscreenSpriteCheck.Run()),
    ("--battle-frame", "the battle presentation's headless frame: idle units, bullets and effects in flight, attacks", () => Zanvoria.Bench.View.BattleFrameCheck.Run()),
    ("--culling", "1,000 registered images with and without the culling component", () => Zanvoria.Bench.View.CullingCheck.Run()),
    ("--profiler-overlay", "the headless frame without profiling, with the frame profiler recording and with the F3 overlay up", () => Zanvoria.Bench.Engine.ProfilerOverlayCheck.Run()),
    ("--debugger-cost", "Lua-heavy script work with no debugger, attached, and a breakpoint never hit, in alternated rounds (ZANVORIA_LUA_RUNTIME)", () => Zanvoria.Bench.LuaDebuggerCostCheck.Run()),
    ("--echo", "script-sent messages through the game client and the game server's echo against the bare library echo, rounds alternated", () => Zanvoria.Bench.NetEchoCheck.Run()),
    ("--lua-calls", "Lua to C# and C# to Lua calls against the raw C API, alternated (the runtime named by ZANVORIA_LUA_RUNTIME)", () => Zanvoria.Bench.LuaCallCheck.Run()),
    ("--verify-rate", "verified battle reports per processor-second through the game server's grains against the rules alone", () => Zanvoria.Bench.Server.VerifyRateCheck.Run()),
};
// BenchmarkDotNet's own options, such as --filter, are unknown to this parser; as errors they
// would stop the run before reaching it.
var root = new RootCommand("Zanvoria benchmarks: one check by its option, or BenchmarkDotNet's benchmarks with its own options")
{
    TreatUnmatchedTokensAsErrors = false,
};
// Keeps each option object beside its check, because the action looks values up by the option
// itself. Table order is kept.
var flags = new List<(Option<bool> Option, Func<int> Run)>();
foreach (var (name, description, run) in checks)
{
    var option = new Option<bool>(name) { Description = description };
    root.Options.Add(option);
    flags.Add((option, run));
}
// Two to eight values: the landed build and one to seven measured ones. Allowing several per token
// lets them follow a single --startup, separated by spaces.
var startup = new Option<string[]>("--startup")
{
    Description = "start-up of built games side by side: the landed build's folder, then one or more measured ones'",
    Arity = new ArgumentArity(2, 8),
    AllowMultipleArgumentsPerToken = true,
};
// The PNG path may be left out, so the action tests whether the option is present and not whether
// it has a value.
var clipWindow = new Option<string[]>("--clip-window")
{
    Description = "200 role-sized clips playing in a window; an optional PNG for the last frame",
    Arity = ArgumentArity.ZeroOrOne,
};
var bunnymark = new Option<string[]>("--bunnymark")
{
    Description = "bouncing sprites in a window: their size in pixels (default 32) and the part (\"most\", \"frames\"; default both)",
    Arity = new ArgumentArity(0, 2),
    AllowMultipleArgumentsPerToken = true,
};
var battleWindow = new Option<string[]>("--battle-window")
{
    Description = "the game fighting a dungeon on auto in its window: the built game's folder and the dungeon (default 1, the one a new player has open)",
    Arity = new ArgumentArity(1, 2),
    AllowMultipleArgumentsPerToken = true,
};
// This and the two ports are read only in the --battle-window branch; given alone they select no
// check, and the run goes on to BenchmarkDotNet.
var headless = new Option<bool>("--headless") { Description = "with --battle-window: the same fight headless" };
// Nullable, so that an absent option reads as null and the action can fill in the default port.
var resPort = new Option<int?>("--res-port") { Description = "with --battle-window: the local resource server's port (default 21392)" };
var gamePort = new Option<int?>("--game-port") { Description = "with --battle-window: the local game server's port (default 21393)" };
var startTime = new Option<string[]>("--start-time")
{
    Description = "time from start to the logged-in main panel for several builds side by side, one folder each",
    Arity = ArgumentArity.OneOrMore,
    AllowMultipleArgumentsPerToken = true,
};
var gameServer = new Option<string[]>("--game-server")
{
    Description = "logins plus a report per second and memory at 1,000 clients: the landed server's executable, this one's, and a PostgreSQL connection string for three in a cluster",
    Arity = new ArgumentArity(2, 3),
    AllowMultipleArgumentsPerToken = true,
};
root.Options.Add(gameServer);
var hostile = new Option<string>("--game-server-hostile")
{
    Description = "honest players' p99 beside 50 senders of garbage datagrams against the quiet p99: this server's executable",
};
root.Options.Add(hostile);
// An option must be added to the root before Parse. One left out would be an unmatched token,
// which is no error here, and would pass on to BenchmarkDotNet.
root.Options.Add(startup);
root.Options.Add(clipWindow);
root.Options.Add(bunnymark);
root.Options.Add(battleWindow);
root.Options.Add(headless);
root.Options.Add(resPort);
root.Options.Add(gamePort);
root.Options.Add(startTime);

root.SetAction(parsed =>
{
    foreach (var (option, run) in flags)
    {
        // The first option set in table order wins, whatever the order typed: --echo --digests
        // runs the digest check alone.
        if (parsed.GetValue(option))
        {
            return run();
        }
    }
    // The result is null only when the option was not given, which sets that case apart from an
    // option given without values.
    if (parsed.GetResult(gameServer) != null)
    {
        string[] values = parsed.GetValue(gameServer)!;
        // The parser has already required two values, so only the third, the connection string,
        // needs a length test; null stands for none.
        return Zanvoria.Bench.Server.GameServerLoadCheck.Run(values[0], values[1], values.Length > 2 ? values[2] : null);
    }
    if (parsed.GetValue(hostile) is { } hostileServer)
    {
        return Zanvoria.Bench.Server.HostileLoadCheck.Run(hostileServer);
    }
    if (parsed.GetResult(startup) != null)
    {
        string[] folders = parsed.GetValue(startup)!;
        // The first folder is the landed build and the rest are the measured ones, at least one by
        // the option's arity.
        return Zanvoria.Bench.StartupCheck.Run(folders[0], folders[1..]);
    }
    if (parsed.GetResult(clipWindow) != null)
    {
        // With no path given the array is empty and null is passed.
        return Zanvoria.Bench.Clips.ClipWindowCheck.Run(parsed.GetValue(clipWindow)!.FirstOrDefault());
    }
    if (parsed.GetResult(bunnymark) != null)
    {
        string[] values = parsed.GetValue(bunnymark)!;
        int size = 32;
        // Without values the length test short-circuits and size stays 32. NumberStyles.None takes
        // digits only, so "64" passes while "+64" and "6.5" end with 2. The size comes first, so
        // "--bunnymark most" is refused as well; the part needs a size before it.
        if (values.Length > 0 && !int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out size))
        {
            Console.Error.WriteLine("error: --bunnymark needs the sprites' size in pixels (try --help)");
            return 2;
        }
        return Zanvoria.Bench.Clips.BunnyMark.Run(size, values.Length > 1 ? values[1] : null);
    }
    if (parsed.GetResult(battleWindow) != null)
    {
        string[] values = parsed.GetValue(battleWindow)!;
        // A missing or unreadable dungeon gives 1 without an error, unlike the size above: "7"
        // gives 7, "abc" gives 1.
        uint dungeon = values.Length > 1 && uint.TryParse(values[1], CultureInfo.InvariantCulture, out uint d) ? d : 1;
        return Zanvoria.Bench.Battle.BattleWindowCheck.Run(values[0], dungeon, resPort: parsed.GetValue(resPort) ?? 21392,
            serverPort: parsed.GetValue(gamePort) ?? 21393, headless: parsed.GetValue(headless));
    }
    if (parsed.GetResult(startTime) != null)
    {
        return Zanvoria.Bench.StartTimeCheck.Run(parsed.GetValue(startTime)!);
    }
    // BenchmarkDotNet gets the raw arguments, not the parsed ones, and reads them itself. The
    // summaries it returns are not looked at, so the exit code is 0 once it returns.
    BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
    return 0;
});

ParseResult result = root.Parse(args);
// Catches wrong value counts, such as --startup with a single folder, and values that do not
// convert, such as a port that is no number. Only the first error is printed.
if (result.Errors.Count > 0)
{
    Console.Error.WriteLine($"error: {result.Errors[0].Message} (try --help)");
    return 2;
}
// Runs the action set above, or the parser's built-in one for --help, and passes its exit code on.
return result.Invoke();
