/*
 * Checks that a manager throwing in its update stops neither the manager registered after it nor
 * the timers. One test registers a failing and a counting manager, flags both for updates and
 * drives BaseBehaviour.OnUpdate by hand. The call counters then show who was reached, and the
 * captured log shows how often the failure was reported.
 */
using ZanClient.Component;
using ZanClient.Manager;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Core;

public class FramePassIsolationTests
{
    public sealed class FailingManager : BaseManager
    {
        public int Calls;

        public override void Initialize()
        {
        }

        public override void OnUpdate(float deltaTime)
        {
            Calls++;
            throw new InvalidOperationException("manager step failed");
        }
    }

    public sealed class CountingManager : BaseManager
    {
        public int Calls;

        public override void Initialize()
        {
        }

        public override void OnUpdate(float deltaTime) => Calls++;
    }

    [Fact]
    public void AManagerThatFailsEveryFrameStopsNeitherTheManagersAfterItNorTheTimers()
    {
        using var world = new ClientWorld();
        using LogCapture log = Log.Capture();
        BaseBehaviour.Initialize();
        var failing = ManagementCenter.RegisterManager<FailingManager>();
        var after = ManagementCenter.RegisterManager<CountingManager>();
        failing.isOnUpdate = true;
        after.isOnUpdate = true;
        CTimer timers = CTimer.Create();
        timers.Initialize();
        int liveness = 0;
        TimerInfo timer = timers.AddTimer(0f, 0f, _ => liveness++);

        for (int frame = 0; frame < 3000; frame++)
        {
            BaseBehaviour.OnUpdate(1f / 30f);
        }
        // Removed before one extra pass, so the managers reach 3001 calls while the timer stays at
        // 3000.
        timers.RemoveTimer(timer);
        BaseBehaviour.OnUpdate(0f);

        Assert.Equal(3001, failing.Calls);
        Assert.Equal(3001, after.Calls);
        Assert.Equal(3000, liveness);
        var lines = log.Errors.Where(e => e.Contains("FailingManager.OnUpdate failed")).ToList();
        // The first failure is logged, then one per RepeatedFailureReport calls. Integer division
        // drops the remainder: an interval of 1000 would give 1 + 3 = 4 lines.
        Assert.Equal(1 + 3001 / BaseBehaviour.RepeatedFailureReport, lines.Count);
        Assert.Contains("manager step failed", lines[0]);
        Assert.Contains(nameof(FailingManager), lines[0]);
    }
}
