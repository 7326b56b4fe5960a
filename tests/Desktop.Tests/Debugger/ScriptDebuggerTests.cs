using System.Diagnostics;
using System.Text;
using System.Text.Json;
using ZanClient.Manager;
using Zanvoria.Desktop.Tests.Play;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Debugger;

/// <summary>
/// The game in developer mode with its script debugger, driven by a real DAP client (the editors' test library,
/// under Node.js): it stops where the editor asked, shows the stack and the locals, evaluates in the stopped
/// frame, steps and goes on; in both Lua runtimes.
/// </summary>
[Collection("debugger")]
public sealed class ScriptDebuggerTests : IDisposable
{
    private const string LoginButton = "/UICanvas/MainPanel/#btn_login";
    private const string ErrorScreen = "/ScriptErrorScreen/Overlay";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-debugger-").FullName;
    private readonly string repository;

    public ScriptDebuggerTests() => repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));

    public void Dispose()
    {
        ScriptDebugger.Disable();
        Directory.Delete(folder, recursive: true);
    }

    private string Script(string name) => Path.Combine(repository, "game", "lua", name);

    private int LineOf(string script, string text) => SampleContent.LineOf(Script(script), text);

    // In this process the runtime is the test run's first one (one Lua library per process); the other runtime
    // is driven through the executable below.
    [Theory]
    [InlineData("plain")]
    [InlineData("condition")]
    [InlineData("error")]
    [InlineData("log point")]
    public void TheEditorStopsTheGameWhereItAskedAndSeesTheScriptsState(string kind)
    {
        const string runtime = "LuaJit";
        int loginLine = LineOf("UI/MainScreen.lua", "  Session.Login(account, takePassword())");
        string mainScreen = Script("UI/MainScreen.lua");
        object plan = kind switch
        {
            // The login function, reached by a click on the login button, with a condition that holds there.
            "plain" => new { breakpoints = new[] { new { path = mainScreen, line = loginLine, condition = (string?)"account == \"hero\"" } }, exceptions = false, evaluate = "account .. \"!\"", step = true },
            // A condition that is false for the account typed: the game must not stop there, and only the error stops it.
            "condition" => new { breakpoints = new[] { new { path = mainScreen, line = loginLine, condition = (string?)"account == \"nobody\"" } }, exceptions = true, evaluate = "1 + 1", step = false },
            // A log point writes its message, filled in from the frame, and the game does not stop.
            "log point" => new { breakpoints = new[] { new { path = mainScreen, line = loginLine, condition = (string?)null, logMessage = "login as {account}, {1 + 1}" } }, exceptions = false, output = true },
            _ => new { breakpoints = Array.Empty<object>(), exceptions = true, evaluate = "1 + 1", step = false },
        };
        if (kind is "condition" or "error")
        {
            // The login function raises after the breakpoint's line: an uncaught script error in a click handler.
            string text = File.ReadAllText(mainScreen);
            File.WriteAllText(mainScreen, text.Replace("  Session.Login(account, takePassword())\n", "  Session.Login(account, takePassword())\n  error(\"the login broke\")\n", StringComparison.Ordinal));
        }

        ScriptDebugger.Enable(0, waitAtStart: false);
        using var play = StartDev(folder, repository, Path.Combine(folder, "data"), LoopbackPorts.FreeUdp(), runtime);
        Assert.True(play.RunUntil(() => Shown(LoginButton) != null && ScriptDebugger.Current != null, 60), "no main panel:\n" + LogText(play));
        using var editor = Editor.Start(ScriptDebugger.Current!.ListeningPort, plan);
        Assert.True(play.RunUntil(() => editor.Ready || editor.Exited, 60), "the editor did not attach:\n" + editor.Output);

        play.Click(LoginButton);
        Assert.True(play.RunUntil(() => editor.Exited, 60), "the editor did not finish:\n" + editor.Output + LogText(play));
        JsonElement result = editor.Result();

        if (kind == "log point")
        {
            Assert.Equal("login as hero, 2\n", result.GetProperty("output").GetString());
            Assert.False(result.TryGetProperty("reason", out _));
        }
        else if (kind == "plain")
        {
            Assert.Equal("breakpoint", result.GetProperty("reason").GetString());
            JsonElement top = result.GetProperty("frames")[0];
            Assert.Equal("logIn", top.GetProperty("name").GetString());
            Assert.Equal(mainScreen, top.GetProperty("path").GetString());
            Assert.Equal(loginLine, top.GetProperty("line").GetInt32());
            // The click handler that called it, then the native code that called the handler.
            JsonElement caller = result.GetProperty("frames")[1];
            Assert.Equal(LineOf("UI/MainScreen.lua", "ui.btn_login.onClick:AddListener"), caller.GetProperty("line").GetInt32());
            Assert.Contains(result.GetProperty("frames").EnumerateArray(), f => f.GetProperty("name").GetString()!.StartsWith("[native]", StringComparison.Ordinal));
            Assert.Equal("\"hero\"", result.GetProperty("locals").GetProperty("account").GetString());
            Assert.Equal("\"hero!\"", result.GetProperty("evaluated").GetString());
            Assert.Equal("step", result.GetProperty("stepReason").GetString());
            Assert.Equal(mainScreen, result.GetProperty("afterStep").GetProperty("path").GetString());
            Assert.True(result.GetProperty("afterStep").GetProperty("line").GetInt32() > loginLine, result.ToString());
            Assert.Equal("Locals,Upvalues,Globals", string.Join(",", result.GetProperty("scopes").EnumerateArray().Select(s => s.GetString())));
        }
        else
        {
            // Stopped where the error was raised, before the error screen; the screen shows once the game goes on.
            Assert.Equal("exception", result.GetProperty("reason").GetString());
            Assert.Contains("the login broke", result.GetProperty("text").GetString());
            Assert.Contains(result.GetProperty("frames").EnumerateArray(), f => f.GetProperty("name").GetString() == "logIn");
            Assert.Equal("\"hero\"", result.GetProperty("locals").GetProperty("account").GetString());
            Assert.Equal("2", result.GetProperty("evaluated").GetString());
            Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null, 30), "no error screen after the stop:\n" + LogText(play));
        }
    }

    // The executable in developer mode holds its start for the editor, which stops it in the login reply's handler
    // (the sample logs in by itself), looks around, steps and lets it go on.
    [Theory]
    [InlineData("LuaJit")]
    [InlineData("Puc")]
    public void ThroughTheExecutableInEitherRuntimeABreakpointInStartUpCodeHits(string runtime)
    {
        int line = LineOf("Game/Session.lua", "function Session.OnLoginReply(bytes)") + 1;
        string session = Script("Game/Session.lua");
        int port = LoopbackPorts.FreeTcp();
        using var running = StartGame(runtime, port, waitForEditor: true, line => line.Contains("Script debugger: start-up waits", StringComparison.Ordinal));
        Assert.True(running.WaitForLine(TimeSpan.FromSeconds(60)), "the game did not wait for the editor:\n" + running.Output);
        using var editor = Editor.Start(port, new
        {
            breakpoints = new[] { new { path = session, line, condition = (string?)null } },
            exceptions = false,
            evaluate = "type(bytes)",
            step = true,
        });
        JsonElement result = editor.Result();
        Assert.Equal("breakpoint", result.GetProperty("reason").GetString());
        JsonElement top = result.GetProperty("frames")[0];
        Assert.Equal(session, top.GetProperty("path").GetString());
        Assert.Equal(line, top.GetProperty("line").GetInt32());
        Assert.Equal("\"string\"", result.GetProperty("evaluated").GetString());
        Assert.True(result.GetProperty("locals").TryGetProperty("bytes", out _), result.ToString());
        Assert.Equal(line + 1, result.GetProperty("afterStep").GetProperty("line").GetInt32());
        // Let go, the handler finishes: the reply is logged.
        var clock = Stopwatch.StartNew();
        while (!running.Output.Contains("LoginReply ", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(60) && !running.Process.HasExited)
        {
            Thread.Sleep(50);
        }
        Assert.Contains("LoginReply ", running.Output);
    }

    // Attached to a running game whose fixture has run hot for 100 frames: a breakpoint with a hit count stops on
    // exactly that hit (none is lost to compiled code or a hook turned off), and a pause stops the game wherever a
    // script runs and shows each thread, the fixture's coroutine with its own stack.
    [Theory]
    [InlineData("LuaJit")]
    [InlineData("Puc")]
    public void AttachedToARunningGameAHitCountStopsOnItsHitAndAPauseShowsTheCoroutine(string runtime)
    {
        string fixture = Script("DebugFixture.lua");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Debugger", "DebugFixture.lua"), fixture);
        string main = Script("Main.lua");
        string text = File.ReadAllText(main);
        const string initOk = "  Log.Info(\"Main.OnInitOK\")\n";
        Assert.Contains(initOk, text);
        File.WriteAllText(main, text.Replace(initOk, initOk + "  require(\"DebugFixture\").Start()\n", StringComparison.Ordinal));
        int counted = LineOf("DebugFixture.lua", "-- the counted line");
        int waits = LineOf("DebugFixture.lua", "-- the coroutine waits here");

        int port = LoopbackPorts.FreeTcp();
        using var running = StartGame(runtime, port, waitForEditor: false, line => line.Contains("fixture: warm", StringComparison.Ordinal));
        Assert.True(running.WaitForLine(TimeSpan.FromSeconds(60)), "the fixture did not run:\n" + running.Output);
        using var editor = Editor.Start(port, new
        {
            breakpoints = new[] { new { path = fixture, line = counted, condition = (string?)null, hitCondition = "500" } },
            exceptions = false,
            evaluate = "i",
            step = false,
            pause = true,
        });
        JsonElement result = editor.Result(running);

        Assert.Equal("breakpoint", result.GetProperty("reason").GetString());
        JsonElement top = result.GetProperty("frames")[0];
        Assert.Equal("step", top.GetProperty("name").GetString());
        Assert.Equal(counted, top.GetProperty("line").GetInt32());
        // The breakpoint is set between frames; each frame calls step(1) to step(200): the 500th hit is step(100).
        Assert.Equal("100", result.GetProperty("evaluated").GetString());

        JsonElement pause = result.GetProperty("pause");
        Assert.Equal("pause", pause.GetProperty("reason").GetString());
        string[] threads = pause.GetProperty("threads").EnumerateArray().Select(t => t.GetString()!).ToArray();
        Assert.Equal("main", threads[0]);
        string coroutine = Assert.Single(threads, t => t.StartsWith("coroutine ", StringComparison.Ordinal));
        Assert.Contains("DebugFixture.lua:", coroutine);
        // Stopped in the coroutine or waiting in it, its stack shows its function, at the yield or just by it.
        JsonElement inside = Assert.Single(pause.GetProperty("stacks").GetProperty(coroutine).EnumerateArray(),
            f => f.GetProperty("path").GetString() == fixture);
        Assert.InRange(inside.GetProperty("line").GetInt32(), waits - 1, waits + 1);
    }

    private WatchedProcess StartGame(string runtime, int port, bool waitForEditor, Func<string, bool> awaited)
    {
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        string settings = Path.Combine(game, "client.settings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).TrimEnd().TrimEnd('}') + $",\"luaRuntime\":\"{runtime}\"}}");
        List<string> arguments =
        [
            "--dev", "--project", repository, "--headless", "--local", "--game", game, "--data", Path.Combine(folder, "data"),
            "--debugger", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ];
        if (waitForEditor)
        {
            arguments.Add("--debugger-wait");
        }
        return WatchedProcess.Start(DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), [.. arguments]), awaited);
    }

    private static string LogText(HeadlessPlay play) => string.Join("\n", play.Log.Lines.Select(l => l.Text));

    /// <summary>The DAP client under Node.js, running the plan against the game's debugger.</summary>
    private sealed class Editor : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();
        private volatile bool ready;

        private Editor(Process process) => this.process = process;

        public bool Ready => ready;

        public bool Exited => process.HasExited;

        public string Output
        {
            get
            {
                lock (output)
                    return output.ToString();
            }
        }

        public static Editor Start(int port, object plan)
        {
            var start = new ProcessStartInfo("node")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Debugger", "dap-client.js"));
            start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add(JsonSerializer.Serialize(plan));
            start.Environment["NODE_PATH"] = Path.Combine(SampleContent.RepositoryRoot(), "out", "dap-client", "node_modules");
            var editor = new Editor(Process.Start(start) ?? throw new InvalidOperationException("node did not start"));
            editor.process.OutputDataReceived += (_, e) =>
            {
                lock (editor.output)
                    editor.output.AppendLine(e.Data);
                if (e.Data == "READY")
                    editor.ready = true;
            };
            editor.process.ErrorDataReceived += (_, e) =>
            {
                lock (editor.output)
                    editor.output.AppendLine(e.Data);
            };
            editor.process.BeginOutputReadLine();
            editor.process.BeginErrorReadLine();
            return editor;
        }

        public JsonElement Result(WatchedProcess? game = null)
        {
            // The plan's own waits are a minute each; an editor still running after two has hung.
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
            }
            // Without a time-out it also waits until the output read so far has been handed over.
            process.WaitForExit();
            string? line = Output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
            Assert.True(process.ExitCode == 0 && line != null, "the editor failed:\n" + Output + (game != null ? "\nthe game:\n" + game.Output : ""));
            return JsonDocument.Parse(line!["RESULT ".Length..]).RootElement;
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
