/*
 * Checks LuaBehaviour, which calls a Lua table's Awake on creation and connects buttons, toggles
 * and input fields to Lua functions. Handler supplies fresh references to a table and a function;
 * once added, the behaviour owns them and releases them on replacement, removal, ClearLuaEvent or
 * destruction. The tests raise widget events directly and compare the recorded calls, the listener
 * counts and IsAlive. Some repeat the wiring from Lua to cover the script's view of the same
 * methods.
 */
using ZanClient.Behaviour;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.LuaBehaviours;

public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>
    /// Awake takes only the object, while the handlers take their table as self first. There is no
    /// table called Nobody, which the creation test relies on.
    /// </summary>
    private const string Screen = """
        Main = {}
        Bag = { name = "bag" }
        function Bag.Awake(go) record("Bag.Awake", go) end
        Shop = { name = "shop" }
        function Shop.Awake(go) record("Shop.Awake", go) end
        function Bag.OnClick(self, go) record("click", self.name, go) end
        function Bag.OnOther(self, go) record("other", self.name, go) end
        function Bag.OnToggle(self, on, toggle) record("toggle", self.name, on, toggle) end
        function Bag.OnEdit(self, input) record("edit", self.name, input.text) end
        function Bag.OnBroken(self, go) error("the bag is broken") end
        """;

    private readonly BehaviourWorld _world = new(Screen);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Creating the behaviour "Bag" already records "Bag.Awake Bag", so tests that use it read
    /// their own records from the end of the list.
    /// </summary>
    private static LuaBehaviour Behaviour(string name) => new GameObject(name).AddComponent<LuaBehaviour>();

    private static T Widget<T>(string name) where T : Zanvoria.Engine.Component =>
        new GameObject(name, typeof(RectTransform), typeof(T)).GetComponent<T>()!;

    /// <summary>
    /// Each call makes new references even for the same function, so a test can follow the release
    /// of one pair without touching another.
    /// </summary>
    private (LuaTable Self, LuaFunction Func) Handler(string func) =>
        (_world.Ref<LuaTable>("Bag"), _world.Ref<LuaFunction>("Bag." + func));

    [Fact]
    public void CreationCallsAwakeInTheTableNamedAfterTheObject()
    {
        Behaviour("Bag");
        Behaviour("Shop");
        Behaviour("Nobody");

        Assert.Equal(new[] { "Bag.Awake Bag", "Shop.Awake Shop" }, _world.Calls());
        // An object with no matching table is no failure for the caller: the missing function is
        // only logged, at a level other than Info.
        Assert.Contains(_world.Log.Lines, l => l.Level != LogLevel.Info && l.Text.Contains("Nobody.Awake"));
    }

    [Fact]
    public void AddClickTwiceLeavesOneListenerAndReleasesTheFirstPair()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        (LuaTable firstSelf, LuaFunction firstFunc) = Handler("OnClick");
        (LuaTable self, LuaFunction func) = Handler("OnOther");

        // The second AddClick replaces the first for the same button: one listener remains, the
        // first pair is released, and the click reaches only OnOther.
        behaviour.AddClick(button, firstSelf, firstFunc);
        behaviour.AddClick(button, self, func);
        button.onClick.Invoke();

        Assert.Equal(1, button.onClick.listenerCount);
        Assert.False(firstSelf.IsAlive || firstFunc.IsAlive);
        Assert.True(self.IsAlive && func.IsAlive);
        Assert.Equal("other bag Ok", _world.Calls()[^1]);
    }

    [Fact]
    public void RemoveClickReleasesTheHandlerAndEveryListenerOfTheButton()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        (LuaTable self, LuaFunction func) = Handler("OnClick");
        behaviour.AddClick(button, self, func);
        // This listener was not added through the behaviour. RemoveClick takes it away as well, so
        // code sharing the button loses its own listeners.
        button.onClick.AddListener(() => { });

        behaviour.RemoveClick(button);

        Assert.Equal(0, button.onClick.listenerCount);
        Assert.False(self.IsAlive || func.IsAlive);
    }

    [Fact]
    public void AToggleHandlerGetsTheTableTheNewStateAndTheToggle()
    {
        var behaviour = Behaviour("Bag");
        var toggle = Widget<Toggle>("Sound");
        (LuaTable self, LuaFunction func) = Handler("OnToggle");
        behaviour.AddToggleClick(toggle, self, func);

        // Both assignments raise the event, and the handler gets the new state between its table
        // and the toggle.
        toggle.isOn = false;
        toggle.isOn = true;

        Assert.Equal(new[] { "toggle bag false Sound", "toggle bag true Sound" }, _world.Calls()[^2..]);
        behaviour.RemoveToggleClick(toggle);
        Assert.Equal(0, toggle.onValueChanged.listenerCount);
        Assert.False(self.IsAlive || func.IsAlive);
    }

    [Fact]
    public void AnEndEditHandlerGetsTheTableAndTheFieldWhoseTextItReads()
    {
        var behaviour = Behaviour("Bag");
        var input = Widget<InputField>("Account");
        (LuaTable self, LuaFunction func) = Handler("OnEdit");
        behaviour.AddEndEdit(input, self, func);

        // The field's text and the event's argument differ on purpose. The record says "hero", so
        // the handler is given the field itself and not the string the event carries.
        input.text = "hero";
        input.onEndEdit.Invoke("ignored");

        Assert.Equal("edit bag hero", _world.Calls()[^1]);
        behaviour.RemoveEndEdit(input);
        Assert.Equal(0, input.onEndEdit.listenerCount);
        Assert.False(self.IsAlive || func.IsAlive);
    }

    [Fact]
    public void AnAbsentWidgetOrAReleasedFunctionAddsNothing()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        (LuaTable self, LuaFunction func) = Handler("OnClick");
        // The function is released before it is offered, so AddClick has to check the reference
        // and must not add a listener that could call nothing.
        func.Dispose();
        var gone = Widget<Button>("Gone");
        // DestroyImmediate leaves a C# reference that is not null although its engine object is
        // gone. AddClick must treat it like the null button on the line before it.
        EngineObject.DestroyImmediate(gone.gameObject);

        behaviour.AddClick(button, self, func);
        behaviour.AddClick(null, self, Handler("OnClick").Func);
        behaviour.AddClick(gone, self, Handler("OnClick").Func);
        behaviour.RemoveClick(null);
        behaviour.RemoveToggleClick(null);
        behaviour.RemoveEndEdit(null);

        Assert.Equal(0, button.onClick.listenerCount);
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void ClearLuaEventReleasesEverythingButDetachesOnlyPlainButtonsAndToggles()
    {
        var behaviour = Behaviour("Bag");
        var plain = Widget<Button>("Plain");
        var derived = Widget<CButton>("Derived");
        var toggle = Widget<Toggle>("Sound");
        var input = Widget<InputField>("Account");
        var refs = new List<LuaReference>();
        // Collects both references of each handler, eight in all, so that the release can be
        // checked for every widget kind at once.
        void Add(Action<LuaTable, LuaFunction> add, string func)
        {
            (LuaTable self, LuaFunction f) = Handler(func);
            refs.Add(self);
            refs.Add(f);
            add(self, f);
        }
        Add((s, f) => behaviour.AddClick(plain, s, f), "OnClick");
        Add((s, f) => behaviour.AddClick(derived, s, f), "OnClick");
        Add((s, f) => behaviour.AddToggleClick(toggle, s, f), "OnToggle");
        Add((s, f) => behaviour.AddEndEdit(input, s, f), "OnEdit");
        // The derived button's count is measured here instead of assumed, because the check below
        // is that clearing leaves it unchanged.
        int derivedListeners = derived.onClick.listenerCount;
        int callsBefore = _world.Calls().Length;

        behaviour.ClearLuaEvent();

        // Release and detachment are separate: all references go, but only the plain button and
        // the toggle lose their listeners. The CButton and the input field keep theirs.
        Assert.All(refs, r => Assert.False(r.IsAlive));
        Assert.Equal((0, 0), (plain.onClick.listenerCount, toggle.onValueChanged.listenerCount));
        Assert.Equal((derivedListeners, 1), (derived.onClick.listenerCount, input.onEndEdit.listenerCount));
        // The listeners left behind find their functions released and call nothing.
        derived.onClick.Invoke();
        input.onEndEdit.Invoke("x");
        Assert.Equal(callsBefore, _world.Calls().Length);
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void HandlersAddedAfterClearLuaEventAreKeptAndReleasedOnDestruction()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        // Clearing comes first to show that the behaviour can still take handlers afterwards and
        // will release them when it is destroyed.
        behaviour.ClearLuaEvent();
        (LuaTable self, LuaFunction func) = Handler("OnClick");

        behaviour.AddClick(button, self, func);
        button.onClick.Invoke();
        Assert.Equal("click bag Ok", _world.Calls()[^1]);

        EngineObject.Destroy(behaviour.gameObject);
        _world.Frames(1);
        Assert.False(self.IsAlive || func.IsAlive);
    }

    [Fact]
    public void DestructionReleasesTheHandlersAndSaysSo()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        (LuaTable self, LuaFunction func) = Handler("OnClick");
        behaviour.AddClick(button, self, func);

        // The button sits on another object and outlives the behaviour, so its listener has to be
        // removed explicitly. Destroy takes effect during the next frame.
        EngineObject.Destroy(behaviour.gameObject);
        _world.Frames(1);

        Assert.False(self.IsAlive || func.IsAlive);
        Assert.Equal(0, button.onClick.listenerCount);
        Assert.True(_world.Log.Contains("~Bag was destroy!"));
    }

    [Fact]
    public void AScriptWiresItsScreenThroughTheBehaviour()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        var toggle = Widget<Toggle>("Sound");
        // The script passes Bag and Bag.OnClick as plain Lua values, and they arrive as the table
        // and function references that AddClick takes.
        _world.Run("""
            local GameObject = Zanvoria.Engine.GameObject
            local lb = GameObject.Find("Bag"):GetComponent(typeof(ZanClient.Behaviour.LuaBehaviour))
            lb:AddClick(GameObject.Find("Ok"):GetComponent(typeof(Zanvoria.Engine.UI.Button)), Bag, Bag.OnClick)
            lb:AddToggleClick(GameObject.Find("Sound"):GetComponent(typeof(Zanvoria.Engine.UI.Toggle)), Bag, Bag.OnToggle)
            """);

        button.onClick.Invoke();
        toggle.isOn = false;
        // Locals end with each Run, so the behaviour is looked up again. The button is detached by
        // name, and the toggle only through ClearLuaEvent.
        _world.Run("""
            local lb = Zanvoria.Engine.GameObject.Find("Bag"):GetComponent(typeof(ZanClient.Behaviour.LuaBehaviour))
            lb:RemoveClick(Zanvoria.Engine.GameObject.Find("Ok"):GetComponent(typeof(Zanvoria.Engine.UI.Button)))
            lb:ClearLuaEvent()
            """);

        Assert.Equal(new[] { "click bag Ok", "toggle bag false Sound" }, _world.Calls()[^2..]);
        Assert.Equal((0, 0), (button.onClick.listenerCount, toggle.onValueChanged.listenerCount));
        Assert.NotNull(behaviour);
    }

    [Fact]
    public void AScriptWiresAndUnwiresAFieldAndAToggle()
    {
        Behaviour("Bag");
        var input = Widget<InputField>("Account");
        var toggle = Widget<Toggle>("Sound");
        // Shared lookups placed before both pieces of script, since each Run is a separate chunk
        // and cannot see the other's locals.
        const string Find = """
            local GameObject = Zanvoria.Engine.GameObject
            local lb = GameObject.Find("Bag"):GetComponent(typeof(ZanClient.Behaviour.LuaBehaviour))
            local input = GameObject.Find("Account"):GetComponent(typeof(Zanvoria.Engine.UI.InputField))
            local toggle = GameObject.Find("Sound"):GetComponent(typeof(Zanvoria.Engine.UI.Toggle))
            """;
        _world.Run(Find + "lb:AddEndEdit(input, Bag, Bag.OnEdit)\nlb:AddToggleClick(toggle, Bag, Bag.OnToggle)");

        input.text = "mage";
        // The event is raised by hand because the test has no user who finishes editing.
        input.onEndEdit.Invoke("mage");
        _world.Run(Find + "lb:RemoveEndEdit(input)\nlb:RemoveToggleClick(toggle)");

        Assert.Equal("edit bag mage", _world.Calls()[^1]);
        Assert.Equal((0, 0), (input.onEndEdit.listenerCount, toggle.onValueChanged.listenerCount));
    }

    [Fact]
    public void AScriptErrorInAHandlerIsReportedAndTheHandlerStaysInPlace()
    {
        var behaviour = Behaviour("Bag");
        var button = Widget<Button>("Ok");
        (LuaTable self, LuaFunction func) = Handler("OnBroken");
        behaviour.AddClick(button, self, func);

        // Clicking twice proves that the first error neither escapes from Invoke nor removes the
        // handler: the error is logged once for each click.
        button.onClick.Invoke();
        button.onClick.Invoke();

        Assert.Equal(2, _world.Log.Errors.Count(e => e.Contains("the bag is broken")));
        Assert.True(EngineObject.Exists(behaviour) && func.IsAlive);
        Assert.Equal(1, button.onClick.listenerCount);
    }
}
