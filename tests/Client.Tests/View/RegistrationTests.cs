/*
 * Checks that managers can be added to ManagementCenter by type, found by name, type or
 * BaseBehaviour getter, and refused when registered twice. Each test opens a ClientWorld and calls
 * BaseBehaviour.Initialize before it registers anything.
 */
using ZanClient.Manager;
using Zanvoria.Client.Tests.Core;

namespace Zanvoria.Client.Tests.View;

public class RegistrationTests
{
    [Fact]
    public void ManagersOutsideTheRegistryAreRegisteredOnceAndReachedByTheirGetters()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();
        // Initialize alone leaves this getter null, since no such manager has been registered.
        Assert.Null(BaseBehaviour.battleViewMgr);

        NPCManager npcs = ManagementCenter.RegisterManager<NPCManager>();
        BulletManager bullets = ManagementCenter.RegisterManager<BulletManager>();

        Assert.Same(npcs, ManagementCenter.GetManager("NPCManager"));
        Assert.Same(bullets, ManagementCenter.GetManager<BulletManager>());
        Assert.Same(npcs, Probe.Npc);
        var error = Assert.Throws<InvalidOperationException>(() => ManagementCenter.RegisterManager<NPCManager>());
        Assert.Contains("'NPCManager' is already registered", error.Message);
        // The refused second registration must not have replaced the first instance.
        Assert.Same(npcs, ManagementCenter.GetManager("NPCManager"));
        // The registry's own managers are refused too.
        Assert.Throws<InvalidOperationException>(() => ManagementCenter.RegisterManager<EffectManager>());
    }

    [Fact]
    public void RegisteredManagerRunsInTheFramePassOnceFlagged()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();
        CountingManager counting = ManagementCenter.RegisterManager<CountingManager>();

        // Registration alone does not enrol a manager in updates: the first pass leaves the count
        // at 0, and only the pass after isOnUpdate is set raises it to 1.
        BaseBehaviour.OnUpdate(0.1f);
        Assert.Equal(0, counting.Updates);
        counting.isOnUpdate = true;
        BaseBehaviour.OnUpdate(0.1f);
        Assert.Equal(1, counting.Updates);
    }

    /// <summary>
    /// Deriving from BaseBehaviour lets the test read npcMgr as game code does.
    /// </summary>
    private sealed class Probe : BaseBehaviour
    {
        public static NPCManager? Npc => npcMgr;
    }

    private sealed class CountingManager : BaseManager
    {
        public int Updates { get; private set; }

        public override void Initialize()
        {
        }

        public override void OnUpdate(float deltaTime) => Updates++;
    }
}
