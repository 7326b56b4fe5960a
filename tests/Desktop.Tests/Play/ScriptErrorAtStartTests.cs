using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// A published script that fails as the game starts: the player must not be left on the loading
/// screen's last words; it says a script failed, with a code, and the log has the whole error under that code.
/// </summary>
public sealed class ScriptErrorAtStartTests : IDisposable
{
    private const string LoadingStatus = "/UICanvas/LoadingPanel/#txt_status";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-script-error-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AnErrorInMainInitializeShowsTheScriptErrorWithACodeAndLogsItWhole()
    {
        string scripts = SampleContent.CopyScripts(Path.Combine(folder, "lua"));
        string main = Path.Combine(scripts, "Main.lua");
        string text = File.ReadAllText(main);
        Assert.Contains("function Main.Initialize(callback)\n", text);
        File.WriteAllText(main, text.Replace("function Main.Initialize(callback)\n",
            "function Main.Initialize(callback)\n  error(\"the start-up broke\")\n"));
        int line = SampleContent.LineOf(main, "error(\"the start-up broke\")");
        string content = SampleContent.Build(folder, scripts);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());

        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 7);
        bool shown = play.RunUntil(() => TextOf(LoadingStatus).StartsWith("脚本错误 S", StringComparison.Ordinal), 30);

        string log = string.Join("\n", play.Log.Lines.Select(l => l.Text));
        Assert.True(shown, $"the loading screen says \"{TextOf(LoadingStatus)}\"; log:\n{log}");
        string code = TextOf(LoadingStatus)["脚本错误 ".Length..];
        Assert.Matches("^S[0-9A-F]{8}$", code);
        string entry = Assert.Single(play.Log.Errors, e => e.Contains(code, StringComparison.Ordinal));
        Assert.Contains($"Main.lua:{line}: the start-up broke", entry);
        Assert.Contains("stack traceback:", entry);
        play.Frames(30);
        Assert.StartsWith("脚本错误 " + code, TextOf(LoadingStatus));
    }
}
