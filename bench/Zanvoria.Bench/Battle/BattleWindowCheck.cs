using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZanBattle;
using ZanClient.Define;
using Zanvoria.Engine.Events;

namespace Zanvoria.Bench.Battle;

/// <summary>
/// Command-line check: the real game in its window (run it under Xvfb), with its local servers, fights a dungeon
/// on auto. Every frame of the battle ("LogicUpdate") is timed and the managed bytes the frame thread allocated
/// are counted, and the whole process's bytes over the battle; gen-0 collections are counted over the battle. Steady state leaves out the first seconds.
/// Takes the output folder of scripts/build-game.sh; runs on a copy of its game files and of its published folder,
/// with loopback ports of its own.
/// </summary>
internal static class BattleWindowCheck
{
    private const int MaxFrames = 200_000;
    private const double WarmUpSeconds = 3;

    private static readonly long[] Stamps = new long[MaxFrames];
    private static readonly long[] Allocated = new long[MaxFrames];
    private static int frames;
    private static int gen0AtStart = -1;
    private static int gen0AtEnd;
    private static long processAtStart;
    private static long processAtEnd;
    private static uint dungeonShown;
    private static readonly AllocationSampler Sampler = new();

    /// <param name="headless">Without the window (frames then run unpaced), to tell the drawing's share from the rest.</param>
    public static int Run(string builtFolder, uint dungeon, int resPort, int serverPort, bool headless)
    {
        dungeonShown = dungeon;
        string game = CopyGame(Path.Combine(builtFolder, "game"), resPort, serverPort);
        // The local game server keeps its players beside the folder it serves: a copy of its own starts with none.
        string server = ServerCopy.Of(Path.Combine(builtFolder, "server"));
        Action<float> onFrame = OnFrame;
        EventBus.Global.AddListener(EventNames.EvLogicUpdate, onFrame);
        string data = Directory.CreateTempSubdirectory("zv-bench-battle-data-").FullName;
        string[] args =
        [
            "--local", "--game", game, "--server", server, "--data", data,
            "--auto-battle", dungeon.ToString(), "--battle-seed", "42", "--game-port", serverPort.ToString(), "--res-port", resPort.ToString(),
            .. (headless ? new[] { "--headless" } : []),
        ];
        var entry = typeof(Zanvoria.Desktop.LaunchOptions).Assembly.EntryPoint!;
        int exit = (int)entry.Invoke(null, [args])!;
        Directory.Delete(game, recursive: true);
        Directory.Delete(data, recursive: true);
        Directory.Delete(Path.GetDirectoryName(server)!, recursive: true);
        return exit;
    }

    private static void OnFrame(float deltaTime)
    {
        if (!BattleDriver.IsPlaying())
        {
            if (gen0AtStart >= 0 && gen0AtEnd == 0)
            {
                gen0AtEnd = GC.CollectionCount(0);
                processAtEnd = GC.GetTotalAllocatedBytes(precise: true);
                Sampler.Sampling = false;
                // Reported at once: the figures must not depend on how the window closes afterwards.
                Report(dungeonShown);
            }
            return;
        }
        if (gen0AtStart < 0)
        {
            gen0AtStart = GC.CollectionCount(0);
            processAtStart = GC.GetTotalAllocatedBytes(precise: true);
            Sampler.Sampling = true;
        }
        if (frames < MaxFrames)
        {
            Stamps[frames] = Stopwatch.GetTimestamp();
            Allocated[frames] = GC.GetAllocatedBytesForCurrentThread();
            frames++;
        }
    }

    private static void Report(uint dungeon)
    {
        if (frames < 2)
        {
            Console.WriteLine("No battle frames were seen: is the game built (scripts/build-game.sh) and a display there?");
            return;
        }
        double seconds = Stopwatch.GetElapsedTime(Stamps[0], Stamps[frames - 1]).TotalSeconds;
        int first = 1;
        while (first < frames - 1 && Stopwatch.GetElapsedTime(Stamps[0], Stamps[first]).TotalSeconds < WarmUpSeconds)
        {
            first++;
        }
        var times = new List<double>();
        var bytes = new List<long>();
        for (int i = first; i < frames; i++)
        {
            times.Add(Stopwatch.GetElapsedTime(Stamps[i - 1], Stamps[i]).TotalMilliseconds);
            bytes.Add(Allocated[i] - Allocated[i - 1]);
        }
        times.Sort();
        var sortedBytes = bytes.Order().ToList();
        int quiet = bytes.Count(b => b == 0);
        Console.WriteLine($"Battle in dungeon {dungeon}: {frames} frames over {seconds:F1} s; steady state from {WarmUpSeconds} s: {times.Count} frames");
        Console.WriteLine($"  frame time: median {Percentile(times, 0.5):F2} ms, p99 {Percentile(times, 0.99):F2} ms, max {times[^1]:F2} ms");
        Console.WriteLine($"  managed bytes per frame: mean {bytes.Average():F1}, median {sortedBytes[sortedBytes.Count / 2]}, " +
                          $"frames with none {quiet} of {bytes.Count}, most {sortedBytes[^1]}");
        Console.WriteLine($"  frame thread over the whole battle: {(double)(Allocated[frames - 1] - Allocated[0]) / (frames - 1):F1} bytes per frame");
        Console.WriteLine($"  whole process (the local servers included) over the whole battle: {(double)(processAtEnd - processAtStart) / frames:F1} bytes per frame");
        Console.WriteLine($"  gen-0 collections during the battle: {gen0AtEnd - gen0AtStart}");
        Console.WriteLine("  most allocated types (samples of about 100 KB each): " +
                          string.Join(", ", Sampler.Top(8).Select(t => $"{t.Key} {t.Value}")));
        Console.Out.Flush();
    }

    /// <summary>
    /// Needs a sorted list that is not empty. With 4 values, p = 0.5 picks index 2, the upper of
    /// the middle two; Math.Min keeps p = 1 on the last value.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static string CopyGame(string from, int resPort, int serverPort)
    {
        string to = Directory.CreateTempSubdirectory("zv-bench-battle-game-").FullName;
        foreach (string part in new[] { "Resources", "Scenes", "Lua", "StreamingAssets" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(from, part), "*", SearchOption.AllDirectories))
            {
                // Keeps the layout below each part: Lua/ui/a.lua lands in the same place under the
                // copy. Its folder is created first because File.Copy does not create one.
                string target = Path.Combine(to, part, Path.GetRelativePath(Path.Combine(from, part), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        string settingsFile = Path.Combine(from, "client.settings.json");
        // Settings already in the file are carried over and only the address and port are
        // replaced; the built game's own file stays as it was.
        JsonObject settings = File.Exists(settingsFile) ? JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject() : new JsonObject();
        settings["resUrl"] = $"http://127.0.0.1:{resPort}/";
        settings["socketPort"] = serverPort;
        File.WriteAllText(Path.Combine(to, "client.settings.json"), settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return to;
    }
}
