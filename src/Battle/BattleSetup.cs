using ZanClient.Define;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;

namespace ZanBattle;

/// <summary>
/// Puts the battle into the client: the driver becomes visible to scripts, listens to "BeginPlay", and when
/// start-up has the resources in place (before the managers initialise) the battle tables fill the
/// configuration and the battle's view managers are registered and initialised.
/// </summary>
public static class BattleSetup
{
    private static readonly Action<uint> BeginPlay = BattleDriver.OnBeginPlay;
    private static bool installed;

    /// <param name="autoBattleDungeon">The dungeon to fight on auto before quitting; 0 for a normal game.</param>
    public static void Install(uint autoBattleDungeon = 0)
    {
        BattleDriver.AutoBattleDungeonId = autoBattleDungeon;
        BattleDriver.AutoBattleResult = null;
        // A new game starts with the player choosing: auto is switched on by the player or by --auto-battle.
        BattleDriver.SetAuto(false);
        // The event bus may have been emptied since the last install (a new game in the same process): listen
        // again, and only once.
        EventBus.Global.RemoveListener(EventNames.EvBeginPlay, BeginPlay);
        EventBus.Global.AddListener(EventNames.EvBeginPlay, BeginPlay);
        if (installed)
        {
            return;
        }
        installed = true;
        LuaBinder.AddOutsideClass(typeof(BattleDriver), "ZanBattle.BattleDriver");
        GameManager.ManagersInitializing += OnManagersInitializing;
        TableReload.Rebuilt += OnTablesRebuilt;
    }

    // The tables the battle content is built from.
    private static readonly string[] ContentTables =
    [
        "RoleTable", "SkillTable", "BulletTable", "EffectTable", "DungeonTable", "DialogTable", "FormationTable",
        "LevelTable", "ShopTable", "StarTable", "ItemTable", "GlobalConfigTable",
    ];

    // Tables rebuilt while the game runs: the content is built from them whole before it replaces the old one, so a
    // table that cannot be used leaves the battles as they were (the caller shows why). A battle under way keeps
    // the units it started with; names, the dungeon list and the next battle come from the new tables.
    private static void OnTablesRebuilt(IReadOnlyCollection<string> tables)
    {
        if (!tables.Any(ContentTables.Contains))
        {
            return;
        }
        BattleContent content = BattleContent.Load(Util.DataPath);
        content.FillConfig(ConfigManager.Create());
        BattleDriver.UseContent(content, null);
        Log.Info($"Battle tables read again: {content.Catalog.Roles.Count} roles and {content.Catalog.Dungeons.Count} dungeons ready");
    }

    private static void OnManagersInitializing()
    {
        LoadContent(Util.DataPath);
        ManagerRegistration.RegisterBattleManagers();
    }

    /// <summary>Loads the battle tables from <paramref name="dataFolder"/> and fills the configuration; a failure is logged and battles are refused.</summary>
    internal static void LoadContent(string dataFolder)
    {
        try
        {
            BattleContent content = BattleContent.Load(dataFolder);
            content.FillConfig(ConfigManager.Create());
            BattleDriver.UseContent(content, null);
            Log.Info($"Battle tables: {content.Catalog.Roles.Count} roles and {content.Catalog.Dungeons.Count} dungeons ready");
        }
        catch (Exception e) when (e is TableLoadException or TableCheckException)
        {
            Log.Error($"Battle tables: {e.Message}; no battle can be fought");
            BattleDriver.UseContent(null, e.Message);
        }
    }
}
