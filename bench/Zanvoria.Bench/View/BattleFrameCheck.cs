/*
 * Builds one battle stage on a headless loop and loads it step by step: empty, then with units,
 * then with bullets and effects added, and last with attack events raised at a steady pace.
 * Measure times the first three scenarios; the attack scenario has its own loop because it raises
 * events between frames. The scenarios share the stage and build on each other, so their order is
 * part of the measurement, and the empty one has to come first to serve as the divisor of the
 * ratios.
 */
using System.Diagnostics;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.Manager;
using Zanvoria.Client.Tests.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Audio.Headless;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Bench.View;

/// <summary>
/// Command-line check of the battle presentation's frame on the headless loop, drawing to a renderer that keeps no
/// draws: the empty battle stage
/// (the baseline), 50 idling units with their HUDs, the same with 20 bullets and 20 effects in flight, and attacks
/// fired back to back. Prints the time and the managed bytes allocated on the frame thread per frame.
/// </summary>
internal static class BattleFrameCheck
{
    private const int Units = 50;
    private const int InFlight = 20;

    public static int Run(int frames = 3000)
    {
        string root = Directory.CreateTempSubdirectory("zan-bench-battle-").FullName;
        Application.DataPath = Path.Combine(root, "game");
        Directory.CreateDirectory(Application.DataPath);
        AudioOutput.Backend = new HeadlessAudioBackend();
        Preferences.FilePath = Path.Combine(root, "prefs.json");
        Log.ConsoleOutput = false;
        var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0, 1280, 720));
        loop.Register(FramePhase.Tweens, TweenService.Runner);
        loop.AddRenderPass(new SceneRenderPass(new DiscardingRenderer(1280, 720)));
        using var stage = new BattleStage(loop, root);
        // The art pools hand out at most 10 of a kind; the benchmark keeps 20 of each in flight.
        ObjectManager pools = ManagementCenter.GetManager<ObjectManager>()!;
        // One object is taken from each existing pool to serve as the template when the pool is
        // created again under the same name with larger sizes, 25 and 30. The Get calls therefore
        // have to come before the CreatePool calls.
        GameObject? bulletCarrier = pools.Get(PoolNames.BULLET), effectCarrier = pools.Get(PoolNames.EFFECT);
        GameObject? arrow = pools.Get("Arrow"), glow = pools.Get("Glow");
        pools.CreatePool(PoolNames.BULLET, InFlight + 5, InFlight + 10, bulletCarrier, false);
        pools.CreatePool(PoolNames.EFFECT, InFlight + 5, InFlight + 10, effectCarrier, false);
        pools.CreatePool("Arrow", InFlight + 5, InFlight + 10, arrow, false);
        pools.CreatePool("Glow", InFlight + 5, InFlight + 10, glow, false);

        Measure("empty battle stage (baseline)", stage, frames, out double baseline);
        for (int i = 0; i < Units; i++)
        {
            bool hero = i % 2 == 0;
            // Units stand in rows of ten, heroes on the left and enemies on the right. For i = 23
            // the unit is an enemy at x = 1 + 3 * 0.5 = 2.5 and y = -3 + 2 = -1.
            var at = new Vector3(hero ? -6 + i % 10 * 0.5f : 1 + i % 10 * 0.5f, -3 + i / 10, 0);
            // Ids run from 1 to 50, the range the attack loop below picks from. A missing unit
            // ends the check with exit code 1, since the figures would describe a smaller load.
            if (stage.SpawnShown(i + 1, hero ? BattleStage.Archer : BattleStage.Brute, hero ? NpcType.Hero : NpcType.Enemy, at, 1000 + i * 2) == null)
            {
                Console.Error.WriteLine("battle check: unit " + (i + 1) + " did not spawn");
                return 1;
            }
        }
        stage.Frames(120);
        Measure(Units + " units idling with HUDs", stage, frames, out double idle);
        for (int i = 0; i < InFlight; i++)
        {
            stage.Bullets.Create(BattleStage.BulletId, new Vector3(-6, i * 0.2f - 2, 0), new Vector3(6, i * 0.2f - 2, 0), 1000f);
            stage.Effects.Create(BattleStage.LongEffectId, new Vector3(i * 0.3f - 3, 2, 0), false);
        }
        stage.Frames(10);
        Measure($"{Units} units + {InFlight} bullets + {InFlight} effects in flight", stage, frames, out double flight);
        // Printed after the measurement, so the counts show whether the load was still in flight
        // at its end.
        Console.WriteLine($"  bullets in flight {stage.Bullets.ActiveCount}, effects {stage.Effects.ActiveCount}");

        int attacks = 0;
        long eventId = 1_000_000;
        // Counts the answers, so the output can set them beside the number of attacks raised.
        EventBus.Global.AddListener<long>("NpcSkillAttackOK", _ => attacks++);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int raised = 0;
        for (int f = 0; f < frames; f++)
        {
            // One attack every 30 frames, starting with frame 0: the default 3000 frames raise
            // 100.
            if (f % 30 == 0)
            {
                // Attackers go round the units and each strikes the next id: the first attack is 1
                // on 2, the fiftieth is 50 on 1. Odd ids are heroes and even ids enemies, so the
                // two are on opposite sides.
                int attacker = raised % Units + 1;
                int defender = (attacker % Units) + 1;
                EventBus.Global.Raise("NpcSkillAttack", BattleStage.Event(eventId++, new NpcSkillAttackEvent
                {
                    attackerid = attacker,
                    defenderid = defender,
                    currHp = 50,
                    maxHp = 100,
                    amount = 7,
                }));
                raised++;
            }
            loop.RunFrame();
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"attacks back to back on {Units} units: {raised} raised, {attacks} answered over {frames} frames");
        // The per-attack figure spreads the allocations of all frames over the attacks, including
        // frames without one. Max avoids dividing by zero when no frames are run.
        Console.WriteLine($"  allocated bytes per attack: {(double)allocated / Math.Max(1, raised):F0}; per frame {(double)allocated / frames:F0}");
        Console.WriteLine($"  time per frame: {elapsed.TotalMilliseconds * 1000 / frames:F1} µs");
        Console.WriteLine($"ratios to the empty stage: idle {idle / baseline:F2}, in flight {flight / baseline:F2}");
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static void Measure(string scenario, BattleStage stage, int frames, out double microsPerFrame)
    {
        // Sixty frames run uncounted, so the change of scenario can settle before the counters are
        // read.
        stage.Frames(60);
        // This counter covers the calling thread only; allocations made on other threads don't
        // show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        stage.Frames(frames);
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        // Both readings are taken before anything is printed, which keeps the strings built for
        // the output out of the figures.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        microsPerFrame = elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"{scenario}: {frames} frames");
        Console.WriteLine($"  allocated bytes per frame: {(double)allocated / frames:F2} (total {allocated})");
        Console.WriteLine($"  time per frame: {microsPerFrame:F1} µs");
    }
}
