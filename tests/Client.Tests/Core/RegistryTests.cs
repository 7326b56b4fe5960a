/*
 * Checks which managers BaseBehaviour.Initialize registers, under which names, and which lookup
 * reaches them. Most tests create a ClientWorld, prepare its resources or stage, and then start
 * the registry, either directly or by adding the entry object that carries Main. Resources have to
 * be written or deleted before that start, because the settings are read during it. Other tests
 * cover the per-manager update flag and the fallback to built-in settings.
 */
using ZanClient.Component;
using ZanClient.Manager;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Core;

public class RegistryTests
{
    /// <summary>
    /// Names expected in the registry. The test looks each one up separately, so the sequence
    /// itself is not verified.
    /// </summary>
    private static readonly string[] ManagerOrder =
    {
        "GameManager", "SoundManager", "NetworkManager", "ResourceManager", "ObjectManager", "HandlerManager",
        "ExtractManager", "EffectManager", "LuaManager", "UpdateManager", "ShaderManager", "FontManager",
    };

    [Fact]
    public void RegistersTheTwelveManagersAndFiveExtensionManagersUnderTheirNames()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();

        foreach (string name in ManagerOrder)
        {
            BaseManager? manager = ManagementCenter.GetManager(name);
            Assert.NotNull(manager);
            Assert.Equal(name, manager!.GetType().Name);
        }
        // These managers are not registered, so looking them up by name gives null, not an
        // exception.
        foreach (string name in new[] { "NPCManager", "BulletManager", "BattleViewManager" })
        {
            Assert.Null(ManagementCenter.GetManager(name));
        }
        // The timer is registered as TimerManager, not under its class name CTimer, so code that
        // derives the key from the type would miss it.
        Assert.Same(CTimer.Create(), ManagementCenter.GetExtManager("TimerManager"));
        Assert.Null(ManagementCenter.GetExtManager("CTimer"));
        Assert.Same(ConfigManager.Create(), ManagementCenter.GetExtManager("ConfigManager"));
        Assert.Same(TableManager.Create(), ManagementCenter.GetExtManager("TableManager"));
        Assert.Same(SdkManager.Create(), ManagementCenter.GetExtManager("SdkManager"));
        Assert.Same(NativeCallManager.Create(), ManagementCenter.GetExtManager("NativeCallManager"));
    }

    /// <summary>
    /// ManagementCenter's generic lookup also finds the config and table managers, while
    /// BaseBehaviour's returns null for ConfigManager. CTimer is not reachable by type even through
    /// ManagementCenter; it has to be fetched by name.
    /// </summary>
    [Fact]
    public void FacadeReachesTheTwoTableExtensionManagersButTheRegistryDoesNot()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();

        Assert.Same(ConfigManager.Create(), ManagementCenter.GetManager<ConfigManager>());
        Assert.Same(TableManager.Create(), ManagementCenter.GetManager<TableManager>());
        Assert.Null(BaseBehaviour.GetManager<ConfigManager>());
        Assert.Null(ManagementCenter.GetManager<CTimer>());
        Assert.IsType<LuaManager>(ManagementCenter.GetManager<LuaManager>());
    }

    [Fact]
    public void UnregisteredGettersGiveNothingEveryTime()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();

        // Read twice because a getter may remember its first result; the second read must be null
        // too.
        Assert.Null(Probe.Npc);
        Assert.Null(Probe.Npc);
        Assert.Null(BaseBehaviour.battleViewMgr);
        Assert.NotNull(BaseBehaviour.luaMgr);
    }

    /// <summary>
    /// The flag is checked on each pass. With it off, a zero-delay timer does not fire at all; once
    /// it is on, the next pass fires it exactly once, with no catching up for the skipped pass.
    /// </summary>
    [Fact]
    public void FramePassUpdatesOnlyFlaggedManagersFromTheNextPassOn()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();
        var timer = (CTimer)ManagementCenter.GetExtManager("TimerManager")!;
        timer.isOnUpdate = false;
        int fired = 0;
        TimerInfo info = timer.AddTimer(0f, 0f, _ => fired++);

        BaseBehaviour.OnUpdate(0.1f);
        Assert.Equal(0, fired);
        timer.isOnUpdate = true;
        BaseBehaviour.OnUpdate(0.1f);
        Assert.Equal(1, fired);
        timer.RemoveTimer(info);
        BaseBehaviour.OnUpdate(0.1f);
        // Switched off again so that the timer is left out of later passes.
        timer.isOnUpdate = false;
    }

    [Fact]
    public void MainBuildsTheRegistryKeepsItsObjectAndLogsItsDestruction()
    {
        using var world = new ClientWorld();
        world.BuildStage();
        using var log = Log.Capture();
        GameObject entry = world.AddEntry();

        // No frame has been run yet, so the state and the registry must already be in place when
        // AddEntry returns.
        Assert.Equal(ZanClient.Define.AppState.IsPlaying, AppConst.AppState);
        Assert.NotNull(ManagementCenter.GetManager("GameManager"));
        Assert.NotNull(GameObject.Find("/MainGame")!.GetComponent<CObjectFollow>());
        Assert.Same(entry.GetComponent<Main>(), ManagementCenter.main);

        // Immediate destruction makes the log line available to the next assertion without running
        // a frame.
        EngineObject.DestroyImmediate(entry);
        Assert.Contains("~Main was destroyed", log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void SettingsAssetSetsFrameRateAndAddsTheFrameRateDisplay()
    {
        using var world = new ClientWorld();
        // Written before AddEntry, since startup reads it. The value 60 differs from the built-in
        // 30, which proves that the asset was applied.
        world.WriteResource("GameSettings.json", """{ "debugMode": true, "GameFrameRate": 60, "showFps": true, "logMode": true }""");
        world.BuildStage();
        world.AddEntry();

        Assert.Equal(60, AppConst.GameFrameRate);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(AppConst.ShowFps);
        Assert.NotNull(GameObject.Find("/MainGame")!.GetComponent<CFPSDisplay>());
    }

    [Fact]
    public void MissingSettingsAssetKeepsTheBuiltInValues()
    {
        using var world = new ClientWorld();
        world.DeleteResource("GameSettings.json");
        BaseBehaviour.Initialize();

        Assert.False(AppConst.DebugMode);
        Assert.Equal(30, AppConst.GameFrameRate);
    }

    [Fact]
    public void MalformedSettingsAssetIsLoggedAndKeepsTheBuiltInValues()
    {
        using var world = new ClientWorld();
        // The JSON breaks off inside the word true. Parsing fails, the error names GameSettings,
        // and debugMode stays false instead of being half applied.
        world.WriteResource("GameSettings.json", "{ \"debugMode\": tru");
        using var log = Log.Capture();
        BaseBehaviour.Initialize();

        Assert.False(AppConst.DebugMode);
        Assert.Contains(log.Errors, e => e.Contains("GameSettings"));
    }

    /// <summary>
    /// BuildStage is left out, so there is no MainGame object. Initialize must cope with that and
    /// must not create one.
    /// </summary>
    [Fact]
    public void WithoutMainGameNoComponentIsAdded()
    {
        using var world = new ClientWorld();
        BaseBehaviour.Initialize();
        Assert.Null(GameObject.Find("/MainGame"));
    }

    /// <summary>
    /// Gives the test access to npcMgr from inside a class derived from BaseBehaviour.
    /// </summary>
    private sealed class Probe : BaseBehaviour
    {
        public static NPCManager? Npc => npcMgr;
    }
}
