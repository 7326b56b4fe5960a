/*
 * Checks LuaHelper's functions for scripts: the version text, button clicks with a bare Lua
 * function, running native actions, and raising the begin-play event. Most tests call the helper
 * from C# and some go through Lua as well. For buttons they compare listener counts, recorded
 * calls and IsAlive, because adding a click replaces the earlier listeners and releases the Lua
 * function held before.
 */
using ZanClient.Define;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Events;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.LuaBehaviours;

public sealed class LuaHelperTests : IDisposable
{
    /// <summary>
    /// These functions take only the object that was clicked, with no table as self.
    /// </summary>
    private const string Script = """
        Main = {}
        Panel = {}
        function Panel.OnOk(go) record("ok", go) end
        function Panel.OnCancel(go) record("cancel", go) end
        """;

    private readonly BehaviourWorld _world = new(Script);

    public void Dispose() => _world.Dispose();

    private static Button Button(string name) => new GameObject(name, typeof(RectTransform), typeof(Button)).GetComponent<Button>()!;

    /// <summary>
    /// The file's text is shown with its line break kept. Without a file, or in debug mode even
    /// with one, only the label remains.
    /// </summary>
    [Theory]
    [InlineData(false, "1.0.3\n", "当前版本：1.0.3\n")]
    [InlineData(false, null, "当前版本：")]
    [InlineData(true, "1.0.3\n", "当前版本：")]
    public void VersionInfoShowsTheDataFoldersVersionFileAsItIs(bool debugMode, string? file, string expected)
    {
        Directory.CreateDirectory(Util.DataPath);
        if (file != null)
        {
            // The path is joined without a separator, so DataPath has to end with one.
            File.WriteAllText(Util.DataPath + "version.txt", file);
        }
        AppConst.DebugMode = debugMode;

        Assert.Equal(expected, LuaHelper.GetVersionInfo());
        Assert.Equal(expected, _world.Run("return ZanClient.Utility.LuaHelper.GetVersionInfo()")[0]);
    }

    [Fact]
    public void AddButtonClickLeavesOnlyItsListenerAndReleasesTheFunctionItReplaces()
    {
        var button = Button("Ok");
        // A listener from outside the helper. AddButtonClick removes it too, which is why the
        // count ends at one and not two.
        button.onClick.AddListener(() => { });
        var first = _world.Ref<LuaFunction>("Panel.OnCancel");
        var second = _world.Ref<LuaFunction>("Panel.OnOk");

        LuaHelper.AddButtonClick(button, first);
        LuaHelper.AddButtonClick(button, second);
        button.onClick.Invoke();

        Assert.Equal(1, button.onClick.listenerCount);
        Assert.Equal(new[] { "ok Ok" }, _world.Calls());
        // Replacing the click releases the first function at once; the second stays alive until
        // RemoveButtonClick.
        Assert.False(first.IsAlive);

        LuaHelper.RemoveButtonClick(button);
        Assert.False(second.IsAlive);
        Assert.Equal(0, button.onClick.listenerCount);
    }

    [Fact]
    public void RemoveButtonClickWithoutAnEntryStillRemovesTheListeners()
    {
        var button = Button("Ok");
        button.onClick.AddListener(() => { });

        // The helper holds no function for this button, yet its listeners are cleared all the
        // same. The null button is accepted without an error.
        LuaHelper.RemoveButtonClick(button);
        LuaHelper.RemoveButtonClick(null);

        Assert.Equal(0, button.onClick.listenerCount);
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void AnAbsentButtonOrAReleasedFunctionChangesNothing()
    {
        var button = Button("Ok");
        button.onClick.AddListener(() => { });
        var released = _world.Ref<LuaFunction>("Panel.OnOk");
        released.Dispose();

        // The outside listener must survive these calls, so the button and function have to be
        // checked before existing listeners are removed.
        LuaHelper.AddButtonClick(button, released);
        LuaHelper.AddButtonClick(button, null);
        LuaHelper.AddButtonClick(null, _world.Ref<LuaFunction>("Panel.OnOk"));

        Assert.Equal(1, button.onClick.listenerCount);
    }

    [Fact]
    public void ScriptsWireButtonsAndRunNativeCallables()
    {
        var button = Button("Ok");
        int ran = 0;
        // A C# delegate set as a global can be handed back by the script. CallAction runs it, and
        // the captured counter shows that it ran once.
        _world.Scripts.State.SetGlobal("nativeAction", (Action)(() => ran++));

        _world.Run("""
            local Button = Zanvoria.Engine.UI.Button
            local button = Zanvoria.Engine.GameObject.Find("Ok"):GetComponent(typeof(Button))
            ZanClient.Utility.LuaHelper.AddButtonClick(button, Panel.OnOk)
            ZanClient.Utility.LuaHelper.CallAction(nativeAction)
            """);
        button.onClick.Invoke();
        _world.Run("ZanClient.Utility.LuaHelper.RemoveButtonClick(Zanvoria.Engine.GameObject.Find('Ok'):GetComponent(typeof(Zanvoria.Engine.UI.Button)))");
        // This click comes after the removal, so the list still holds only the record of the first
        // one.
        button.onClick.Invoke();

        Assert.Equal(1, ran);
        Assert.Equal(new[] { "ok Ok" }, _world.Calls());
    }

    [Fact]
    public void InitBeginPlayRaisesBeginPlayWithTheMapId()
    {
        var heard = new List<uint>();
        Action<uint> listener = heard.Add;
        // The bus is shared by the whole process, so the listener is removed in the finally block
        // even when the script fails.
        EventBus.Global.AddListener(EventNames.EvBeginPlay, listener);
        try
        {
            // The id is above 2147483647, the largest int, but fits a uint, so it shows that large
            // map ids pass from Lua to the event unchanged.
            _world.Run("ZanClient.Utility.LuaHelper.InitBeginPlay(4000000001)");
        }
        finally
        {
            EventBus.Global.RemoveListener(EventNames.EvBeginPlay, listener);
        }
        Assert.Equal(new[] { 4000000001u }, heard);
    }
}
