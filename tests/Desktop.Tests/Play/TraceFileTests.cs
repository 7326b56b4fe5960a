using System.Text.Json;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The executable writes the frames of an auto-battle as a Chrome trace event file that profilers open.</summary>
public sealed class TraceFileTests : IDisposable
{
    private static readonly string[] Steps =
        ["begin frame", "input", "fixed steps", "update", "async operations", "routines", "late update", "tweens", "draw", "end of frame"];

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-trace-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EveryFrameOfTheTraceIsItsStepsInOrderSummingToTheFrame()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        string trace = Path.Combine(folder, "battle.trace.json");

        var (exitCode, output) = HeadlessGameTests.Run("--headless", "--local", "--game", game, "--content", content,
            "--data", Path.Combine(folder, "data"), "--server", Path.Combine(folder, "no-server"), "--auto-battle", "1",
            "--battle-seed", "42", "--trace", trace, "--trace-frames", "3000", "--frames", "100000000");

        Assert.True(exitCode == 0, output);
        Assert.Contains(" frames written to " + trace, output);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(trace));
        var events = document.RootElement.GetProperty("traceEvents").EnumerateArray()
            .Select(e => (Name: e.GetProperty("name").GetString()!, Ts: e.GetProperty("ts").GetDouble(), Dur: e.GetProperty("dur").GetDouble(), Event: e))
            .ToList();
        var frames = events.Where(e => e.Name == "frame").ToList();
        Assert.InRange(frames.Count, 300, 3000);
        foreach (var frame in frames)
        {
            Assert.Equal("X", frame.Event.GetProperty("ph").GetString());
            Assert.True(frame.Event.GetProperty("args").GetProperty("allocatedBytes").GetInt64() >= 0);
            var steps = events.Where(e => Steps.Contains(e.Name) && e.Ts >= frame.Ts - 0.01 && e.Ts + e.Dur <= frame.Ts + frame.Dur + 0.01).ToList();
            Assert.Equal(Steps, steps.Select(s => s.Name).ToArray());
            // Each step starts where the last ended, and together they are the frame (to the file's rounding).
            for (int i = 1; i < steps.Count; i++)
            {
                Assert.InRange(steps[i].Ts - (steps[i - 1].Ts + steps[i - 1].Dur), -0.01, 0.01);
            }
            Assert.InRange(steps.Sum(s => s.Dur) - frame.Dur, -0.02, 0.02);
        }
        // Every frame says what was drawn and how long the scripts ran by what called them: the battle draws its
        // textures in batches, the frame events call in every frame, and the panels' load guard is a timer.
        var figures = frames.Select(f => f.Event.GetProperty("args")).ToList();
        string[] counts = ["drawCalls", "batches", "triangles", "textureBytes", "luaCallInsCalls", "luaTimersCalls", "luaCoroutinesCalls"];
        Assert.All(figures, args => Assert.All(counts, name => Assert.True(args.GetProperty(name).GetInt64() >= 0, name)));
        Assert.Contains(figures, args => args.GetProperty("drawCalls").GetInt32() > 0 && args.GetProperty("batches").GetInt32() > 0
            && args.GetProperty("triangles").GetInt64() > 0 && args.GetProperty("textureBytes").GetInt64() > 0);
        Assert.Contains(figures, args => args.GetProperty("luaCallInsCalls").GetInt32() > 0 && args.GetProperty("luaCallInsUs").GetDouble() > 0);
        Assert.Contains(figures, args => args.GetProperty("luaTimersCalls").GetInt32() > 0);
        // Frames follow each other, and anything else in the file lies inside one frame's step.
        for (int i = 1; i < frames.Count; i++)
        {
            Assert.True(frames[i].Ts >= frames[i - 1].Ts + frames[i - 1].Dur - 0.01);
        }
        // The scripts' call-ins mark their own scopes.
        Assert.Contains(events, e => e.Name is "OnInitOK" or "OnReceived" or "OnBattleUpdate");
        foreach (var scope in events.Where(e => e.Name != "frame" && !Steps.Contains(e.Name)))
        {
            Assert.Contains(events, s => Steps.Contains(s.Name) && s.Ts <= scope.Ts + 0.01 && scope.Ts + scope.Dur <= s.Ts + s.Dur + 0.01);
        }
    }
}
