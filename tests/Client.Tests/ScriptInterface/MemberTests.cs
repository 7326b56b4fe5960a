/*
 * Checks what scripts can read, assign, construct and call on the client's own classes, and that
 * both languages see the same objects and settings. Each test starts its own script world, runs a
 * chunk and compares what comes back, where numbers are doubles and nil is null. Some tests then
 * look at the C# side directly, to show that a script's write arrived there. AppConst is static
 * and outlives a world, so the test that changes its table path and prefixes restores both.
 */
using ZanClient.Component;
using ZanClient.Manager;
using ZanClient.Utility;

namespace Zanvoria.Client.Tests.ScriptInterface;

public class MemberTests
{
    /// <summary>
    /// The message names the class that declares the member, however the script reached it:
    /// assigning childCount through an object's transform is reported as
    /// Zanvoria.Engine.Transform.childCount. The last row differs, since an unknown name is
    /// reported as missing and not as read-only.
    /// </summary>
    public static TheoryData<string, string> ReadOnlyAssignments => new()
    {
        { "AppConst.AppName = 'Other'", "AppConst.AppName is read-only" },
        { "AppConst.SocketPort = 1", "AppConst.SocketPort is read-only" },
        { "AppConst.ResUrl = 'http://elsewhere/'", "AppConst.ResUrl is read-only" },
        { "AppConst.WaitFrameEnd = nil", "AppConst.WaitFrameEnd is read-only" },
        { "ZanClient.Utility.Util.DataPath = '/tmp/'", "ZanClient.Utility.Util.DataPath is read-only" },
        { "ZanClient.Define.EventNames.EvNpcSpawn = 'x'", "ZanClient.Define.EventNames.EvNpcSpawn is read-only" },
        { "ZanClient.Data.LevelType.Battle = 9", "ZanClient.Data.LevelType.Battle is read-only" },
        { "ManagementCenter.GetManager('NetworkManager').mClient = nil", "ZanClient.Manager.NetworkManager.mClient is read-only" },
        { "ItemTable.New().Items = nil", "ItemTable.Items is read-only" },
        { "Zanvoria.Engine.GameObject.New('v'):AddComponent(typeof('CPrefabVar')).varTypes = nil", "ZanClient.Component.CPrefabVar.varTypes is read-only" },
        { "Zanvoria.Engine.GameObject.New('v').transform.childCount = 2", "Zanvoria.Engine.Transform.childCount is read-only" },
        { "Zanvoria.Engine.GameObject.New('v').noSuchField = 2", "Zanvoria.Engine.GameObject has no field or property 'noSuchField'" },
    };

    [Theory]
    [MemberData(nameof(ReadOnlyAssignments))]
    public void AssigningAReadOnlyMemberFails(string assignment, string message)
    {
        using var world = new ScriptWorld();
        Assert.Contains(message, world.Failure(assignment));
    }

    [Theory]
    [InlineData("AppConst")]
    [InlineData("ManagementCenter")]
    [InlineData("ZanClient.Define.EventNames")]
    public void AClassOfStaticMembersStillOffersItsConstructor(string name)
    {
        using var world = new ScriptWorld();
        // The object is made and tested in one chunk because it is held in a local. New takes no
        // arguments for these classes, so the call with 1 below must fail with the constructor
        // message.
        object?[] made = world.Run($"local made = {name}.New() return made ~= nil, tostring(made) ~= nil");
        Assert.Equal(new object?[] { true, true }, made);
        Assert.Contains($"invalid arguments to ctor method: {name}.New", world.Failure($"{name}.New(1)"));
    }

    [Fact]
    public void ABehaviourCopiesAnEngineObjectForTheScripts()
    {
        using var world = new ScriptWorld();
        // Instantiate is called on a manager, which offers it to scripts as a behaviour. The copy
        // is a separate object whose name gains "(Clone)".
        object?[] copy = world.Run("""
            local original = Zanvoria.Engine.GameObject.New("Hero")
            local copy = ManagementCenter.GetManager("GameManager"):Instantiate(original)
            return copy ~= original, copy.name
            """);
        Assert.Equal(new object?[] { true, "Hero(Clone)" }, copy);
    }

    [Fact]
    public void ConstantsAndStaticsHaveTheirNativeValues()
    {
        using var world = new ScriptWorld();
        // DataPrefixs is a C# array, so its first element is at index 0 and not at 1 as in a Lua
        // table. Integer constants and enumeration members come back as doubles.
        object?[] values = world.Run("""
            return AppConst.SocketPort, AppConst.BatchProcCount, AppConst.AppName, AppConst.DataPrefixs[0],
              ZanClient.Define.EventNames.EvNpcSpawnOK, ZanClient.Data.LevelType.Battle, ZanClient.Define.ResultCode.ExistUser
            """);
        Assert.Equal(new object?[] { 15940.0, 5.0, "Zanvoria", "scripts_", "NpcSpawnOK", 4.0, 2.0 }, values);
    }

    [Fact]
    public void ReadWriteStaticsWriteThroughToTheClient()
    {
        string tablePath = AppConst.TablePath;
        string[] prefixes = AppConst.DataPrefixs;
        try
        {
            // The world is declared inside the try, so it is disposed before the finally block
            // puts the saved values back.
            using var world = new ScriptWorld();
            world.Run("AppConst.ShowFps = true AppConst.GameFrameRate = 60 AppConst.TablePath = 'tables/' AppConst.DataPrefixs = { 'lua_', 'scripts_' }");
            Assert.Equal((true, 60, "tables/"), (AppConst.ShowFps, AppConst.GameFrameRate, AppConst.TablePath));
            // The Lua table becomes a string array in the same order, with Lua's element 1 at
            // index 0.
            Assert.Equal(new[] { "lua_", "scripts_" }, AppConst.DataPrefixs);
        }
        finally
        {
            AppConst.TablePath = tablePath;
            AppConst.DataPrefixs = prefixes;
        }
    }

    [Fact]
    public void IntToEnumGivesTheEnumerationsValue()
    {
        using var world = new ScriptWorld();
        // IntToEnum must give a value that equals the named member in Lua, so 8 matches
        // CMultiProgressBar and 0 matches SceneObject. The third value ties the script's MeshText
        // to the number of the C# member.
        object?[] values = world.Run("""
            local VarType = ZanClient.Component.VarType
            return VarType.IntToEnum(8) == VarType.CMultiProgressBar, VarType.IntToEnum(0) == VarType.SceneObject, VarType.MeshText
            """);
        Assert.Equal(new object?[] { true, true, (double)VarType.MeshText }, values);
    }

    [Fact]
    public void ScriptsSwitchAManagersFrameStepOn()
    {
        using var world = new ScriptWorld();
        // The flag is set in Lua and read in C#, then read again in a second chunk, so both
        // lookups must reach the same manager.
        world.Run("ManagementCenter.GetManager('NetworkManager').isOnUpdate = true");
        Assert.True(ManagementCenter.GetManager<NetworkManager>()!.isOnUpdate);
        Assert.Equal(new object?[] { true }, world.Run("return ManagementCenter.GetManager('NetworkManager').isOnUpdate"));
    }

    [Fact]
    public void ClassesInheritTheirRegisteredBasesMembers()
    {
        using var world = new ScriptWorld();
        // The new GameManager takes isOnUpdate from its base, and setting it there leaves the
        // table manager's own flag false. The static lookups are called through derived classes
        // and must find the same managers as ManagementCenter does. The last comparison goes
        // through tostring, so it is expected as the text "true".
        object?[] values = world.Run("""
            local game = ZanClient.Manager.GameManager.New()
            game.isOnUpdate = true
            local tables = ManagementCenter.GetExtManager("TableManager")
            return game.isOnUpdate, tables.isOnUpdate,
              ZanClient.Manager.GameManager.GetManager("NetworkManager") == ManagementCenter.GetManager("NetworkManager"),
              tostring(ZanClient.Manager.NetworkManager.GetExtManager("TimerManager") == ZanClient.Component.CTimer.Create())
            """);
        Assert.Equal(new object?[] { true, false, true, "true" }, values);
    }

    [Fact]
    public void OnlyTheListedRegistryGettersAreVisible()
    {
        using var world = new ScriptWorld();
        // A getter that is not offered to scripts reads as nil and raises no error, as timerMgr
        // and resMgr show.
        object?[] values = world.Run("""
            return BaseBehaviour.timerMgr, BaseBehaviour.resMgr, BaseBehaviour.luaMgr ~= nil, BaseBehaviour.tableMgr == ManagementCenter.GetExtManager("TableManager")
            """);
        Assert.Equal(new object?[] { null, null, true, true }, values);
        // The timer manager can still be reached by name, and it is the very instance that
        // CTimer.Create() returns.
        Assert.Same(CTimer.Create(), world.Run("return BaseBehaviour.GetExtManager('TimerManager')")[0]);
    }

    [Fact]
    public void DataRecordsAreMadeAndFilledByScripts()
    {
        using var world = new ScriptWorld();
        var map = Assert.IsType<ZanClient.Data.MapData>(world.Run("""
            local map = ZanClient.Data.MapData.New()
            map.id = 7
            map.atlas = "forest"
            return map
            """)[0]);
        // Lua's 7 is a double and is converted to the unsigned type of the id field when the
        // script assigns it.
        Assert.Equal((7u, "forest"), (map.id, map.atlas));
    }

    [Fact]
    public void TheTablesLookUpTheItemsScriptsAdd()
    {
        using var world = new ScriptWorld();
        // Both tables are filled before Initialize and searched after it. One is keyed by number
        // and the other by text, and a key that is not there, such as 4, gives nil and not an
        // error.
        object?[] values = world.Run("""
            local table = ItemTable.New()
            local item = ItemTableItem.New()
            item.id = 3
            item.name = "Potion"
            table:AddItem(item)
            table:Initialize()
            local config = GlobalConfigTable.New()
            local entry = GlobalConfigTableItem.New()
            entry.id = "gold"
            entry.value = "100"
            config:AddItem(entry)
            config:Initialize()
            return table:GetItemByKey(3).name, table:GetItemByKey(4), #table:GetItems(), config:GetItemByKey("gold").value
            """);
        Assert.Equal(new object?[] { "Potion", null, 1.0, "100" }, values);
    }

    [Fact]
    public void ScriptFunctionsStoredInTheSdkManagerTableAreItsCallIns()
    {
        // The function is stored while the main script runs, so the SdkManager table must already
        // exist by then.
        using var world = new ScriptWorld("""
            Main = {}
            function SdkManager.OnRewardVideoAdClose() Main.closed = true end
            """);

        // The C# side finds the function by the names of the table and the field. Adding it must
        // not change the table's own text form, which is checked below.
        Util.CallMethod("SdkManager", "OnRewardVideoAdClose");

        Assert.Equal(new object?[] { true, "SdkManager" }, world.Run("return Main.closed, tostring(SdkManager)"));
    }

    [Fact]
    public void TheEntryComponentIsAGameBehaviourScriptsCompare()
    {
        using var world = new ScriptWorld();
        // Reading main twice must give values that Lua treats as equal. Comparing it with another
        // component of the same object must give false and not fail.
        object?[] values = world.Run("""
            local main = ManagementCenter.main
            return main == ManagementCenter.main, main == ManagementCenter.managerObject:GetComponent(typeof("Transform")),
              main.gameObject == ManagementCenter.managerObject, main.enabled
            """);
        Assert.Equal(new object?[] { true, false, true, true }, values);
    }

    [Fact]
    public void EveryClassHasATextForm()
    {
        using var world = new ScriptWorld();
        // A class prints its full name. For the DialogData instance any text will do, while the
        // game object must print its name and type.
        object?[] values = world.Run("""
            return tostring(ZanClient.Data.DialogData), tostring(ZanClient.Data.DialogData.New()) ~= nil, tostring(Zanvoria.Engine.GameObject.New("Hero"))
            """);
        Assert.Equal(new object?[] { "ZanClient.Data.DialogData", true, "Hero (GameObject)" }, values);
    }
}
