/*
 * Runs Lua against a small widget tree the way a game screen would: finding widgets, setting text,
 * hearing clicks, copying rows, and starting tweens. Most tests create a ScriptWorld with
 * ScreenScript, then call BuildScreen, and only then let the script look anything up. Control
 * passes both ways, as C# calls functions in Main through Util.CallLuaMethod while the script
 * calls engine methods. Results are read from the native widgets or from fields the script left in
 * Main.
 */
using System.Numerics;
using ZanClient.Component;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.ScriptInterface;

/// <summary>Scripts driving a small screen under the canvas: a title, a button, a row template and a list.</summary>
public class ScreenTests
{
    /// <summary>
    /// Nothing is looked up while this text loads; the searches sit inside Open and AddRow, so the
    /// screen can be built after the world. AddRow renames the copy and moves it under List, which
    /// leaves the path /UICanvas/Panel/Row to the template alone.
    /// </summary>
    private const string ScreenScript = """
        Main = {}
        local GameObject = Zanvoria.Engine.GameObject
        local Text = Zanvoria.Engine.UI.Text

        function Main.Open()
          Main.title = GameObject.Find("/UICanvas/Panel/Title"):GetComponent(typeof(Text))
          Main.title.text = "Welcome"
          Main.button = GameObject.Find("OkButton"):GetComponent(typeof("Button"))
          Main.button.onClick:AddListener(function()
            Main.clicks = (Main.clicks or 0) + 1
            Main.title.text = "Clicked " .. Main.clicks
          end)
        end

        function Main.AddRow(name)
          local row = GameObject.Instantiate(GameObject.Find("/UICanvas/Panel/Row"))
          row.name = name
          row.transform:SetParent(GameObject.Find("/UICanvas/Panel/List").transform, false)
          row.transform.localPosition = System.Numerics.Vector3.New(0, -40, 0)
          row:GetComponent(typeof(Text)).text = name
          return row
        end
        """;

    /// <summary>
    /// Builds the tree the script searches, so the object names here must match the paths in
    /// ScreenScript. It needs a live ScriptWorld, because the canvas is looked up and not created.
    /// </summary>
    private static (GameObject Panel, Text Title, Button Button, GameObject Row) BuildScreen()
    {
        Transform canvas = GameObject.FindWithTag("UICanvas")!.transform;
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(canvas, false);
        var title = new GameObject("Title", typeof(RectTransform), typeof(Text));
        title.transform.SetParent(panel.transform, false);
        var button = new GameObject("OkButton", typeof(RectTransform), typeof(Image), typeof(Button));
        button.transform.SetParent(panel.transform, false);
        var row = new GameObject("Row", typeof(RectTransform), typeof(Text));
        row.transform.SetParent(panel.transform, false);
        new GameObject("List", typeof(RectTransform)).transform.SetParent(panel.transform, false);
        return (panel, title.GetComponent<Text>()!, button.GetComponent<Button>()!, row);
    }

    [Fact]
    public void AScriptSetsATextAndHearsTheButtonsClicks()
    {
        using var world = new ScriptWorld(ScreenScript);
        (_, Text title, Button button, _) = BuildScreen();

        Util.CallLuaMethod("Open");
        Assert.Equal("Welcome", title.text);

        // A pointer click and a direct Invoke must both reach the script's listener. Main.clicks
        // starts as nil, is counted from 0, and ends at 2.
        button.OnPointerClick(new PointerEventData());
        button.onClick.Invoke();

        Assert.Equal("Clicked 2", title.text);
        Assert.Equal(2.0, world.Run("return Main.clicks")[0]);
    }

    [Fact]
    public void AScriptCopiesATemplateIntoAListAndDestroysObjects()
    {
        using var world = new ScriptWorld(ScreenScript);
        (GameObject panel, _, _, GameObject template) = BuildScreen();

        // CallLuaMethod finds the function in Main by name, passes the string on and gives back
        // the Lua results as an array, whose first entry is the new row.
        var row = Assert.IsType<GameObject>(Util.CallLuaMethod("AddRow", "Row 1")![0]);
        // The path now matches only the template, so destroying it must leave the copy and the
        // panel alone. The frame that follows is needed because destruction is deferred.
        world.Run("Zanvoria.Engine.GameObject.Destroy(Zanvoria.Engine.GameObject.Find('/UICanvas/Panel/Row'))");
        world.World.RunFrames(1);

        Assert.NotSame(template, row);
        Assert.Equal(("Row 1", "List"), (row.name, row.transform.parent!.name));
        Assert.Equal(new Vector3(0, -40, 0), row.transform.localPosition);
        Assert.Equal("Row 1", row.GetComponent<Text>()!.text);
        Assert.False(template.IsAlive);
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void ComponentsCompareByIdentity()
    {
        using var world = new ScriptWorld(ScreenScript);
        BuildScreen();

        // The button is fetched twice, by bare name and by full path, and its component by type
        // name and by class. Both routes must give equal objects, while the Image on the same
        // object stays different.
        object?[] same = world.Run("""
            local GameObject = Zanvoria.Engine.GameObject
            local button = GameObject.Find("OkButton")
            local a = button:GetComponent(typeof("Button"))
            local b = GameObject.Find("/UICanvas/Panel/OkButton"):GetComponent(typeof(Zanvoria.Engine.UI.Button))
            local image = button:GetComponent(typeof(Zanvoria.Engine.UI.Image))
            return a == b, a == image, a.gameObject == button, a.transform == b.transform
            """);

        Assert.Equal(new object?[] { true, false, true, true }, same);
    }

    [Fact]
    public void AKeptCallableCanBeRemovedAgain()
    {
        using var world = new ScriptWorld(ScreenScript);
        (_, _, Button button, _) = BuildScreen();

        // The handler is wrapped in System.Action.New and kept in a local so that RemoveListener
        // gets the same callable AddListener was given. The second listener shows that only that
        // one is removed.
        world.Run("""
            local button = Zanvoria.Engine.GameObject.Find("OkButton"):GetComponent(typeof("Button"))
            local handler = System.Action.New(function() Main.heard = true end)
            button.onClick:AddListener(handler)
            button.onClick:AddListener(function() Main.other = true end)
            button.onClick:RemoveListener(handler)
            """);
        button.onClick.Invoke();

        Assert.Equal(new object?[] { null, true }, world.Run("return Main.heard, Main.other"));
    }

    [Fact]
    public void CallablesAreCalledLikeFunctions()
    {
        using var world = new ScriptWorld("""
            Main = {}
            function Main.Take(callback) callback() end
            """);
        int calls = 0;

        // The cast settles the lambda's type as Action; its natural type would be a Func returning
        // int, because calls++ yields a value.
        ZanClient.Utility.Util.CallLuaMethod("Take", (Action)(() => calls++));
        // A wrapped Lua function can be called from Lua like a plain one, here with 7, or handed
        // to a C# method that expects an Action.
        world.Run("""
            local made = System.Action_int.New(function(n) Main.n = n end)
            made(7)
            ZanClient.Utility.LuaHelper.CallAction(System.Action.New(function() Main.helped = true end))
            """);

        Assert.Equal(1, calls);
        Assert.Equal(new object?[] { 7.0, true }, world.Run("return Main.n, Main.helped"));
    }

    [Fact]
    public void AScriptAddsWidgetsAndStartsTweens()
    {
        using var world = new ScriptWorld(ScreenScript);
        BuildScreen();

        // Color.New with three arguments leaves alpha at 1. SetEase returns the tween, which lets
        // SetLoops be chained, and the tween counts as active before any frame has run.
        object?[] results = world.Run("""
            local Tweening = Zanvoria.Engine.Tweening
            local panel = Zanvoria.Engine.GameObject.Find("/UICanvas/Panel")
            local label = panel:AddComponent(typeof(Zanvoria.Engine.UI.Text))
            label.color = Zanvoria.Engine.Color.New(1, 0, 0)
            local tween = Tweening.TransformTweens.DOMove(panel.transform, System.Numerics.Vector3.New(5, 0, 0), 1)
            tween:SetEase(Tweening.Ease.Linear):SetLoops(2, Tweening.LoopType.Yoyo)
            return label.color.r, label.color.a, tween.Loops, tween.IsActive
            """);

        Assert.Equal(new object?[] { 1.0, 1.0, 2.0, true }, results);
    }

    [Fact]
    public void AScriptReachesNamedWidgetsThroughTheirBindings()
    {
        using var world = new ScriptWorld(ScreenScript);
        (GameObject panel, Text title, _, _) = BuildScreen();
        // The rename must come before AutoBind, which goes by object names: "#txt_title" becomes
        // an entry called txt_title of type Text.
        title.gameObject.name = "#txt_title";
        var bindings = panel.AddComponent<CPrefabVar>();
        bindings.AutoBind();

        // Only the title carries the # mark, so the array has one entry, at index 0.
        // GetVarNameByType names the field that holds a Text, txtValue, and writing through that
        // field changes the real title.
        object?[] results = world.Run("""
            local VarType = ZanClient.Component.VarType
            local bindings = Zanvoria.Engine.GameObject.Find("/UICanvas/Panel"):GetComponent(typeof(ZanClient.Component.CPrefabVar))
            local vars = bindings:GetVarArray()
            local entry = vars[0]
            entry.txtValue.text = "Bound"
            return #vars, entry.name, entry.type == VarType.Text, bindings:GetVarNameByType(VarType.Text)
            """);

        Assert.Equal(new object?[] { 1.0, "txt_title", true, "txtValue" }, results);
        Assert.Equal("Bound", title.text);
    }

    [Fact]
    public void TypeofNamesWhatItCannotFind()
    {
        using var world = new ScriptWorld();
        // An unknown name is repeated in the message. A table has no name to repeat, so for it
        // only the common ending is checked.
        Assert.Contains("typeof: NoSuchWidget is not a script-visible class", world.Failure("typeof('NoSuchWidget')"));
        Assert.Contains("is not a script-visible class", world.Failure("typeof({})"));
    }
}
