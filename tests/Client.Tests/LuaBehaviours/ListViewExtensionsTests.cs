/*
 * Checks the extension methods that let a Lua function supply the rows of a ListView. The
 * constructor builds a list with one row template and gives the script access to it as Bag.view.
 * The tests then initialize the list from C# or Lua, count the script's row calls, and check that
 * detaching the script releases its references but keeps the rows shown.
 */
using System.Numerics;
using ZanClient.Extensions;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.LuaBehaviours;

public sealed class ListViewExtensionsTests : IDisposable
{
    /// <summary>
    /// OnRow must return the item it took from the view. It asks for "Row", the name of the
    /// template object, and then renames the new item by its index so that a test can recognise it.
    /// </summary>
    private const string Script = """
        Main = {}
        Bag = { name = "bag" }
        function Bag.OnRow(self, index)
          record("row", self.name, index)
          local row = Bag.view:NewListViewItem("Row")
          row.gameObject.name = "Row" .. index
          return row
        end
        """;

    private readonly BehaviourWorld _world = new(Script);
    private readonly ListView _view;

    public ListViewExtensionsTests()
    {
        // The list is 100 high and each row 30, so about four rows fill it. The tests' expected
        // row counts depend on these sizes.
        var list = new GameObject("List", typeof(RectTransform));
        ((RectTransform)list.transform).sizeDelta = new Vector2(200, 100);
        _view = list.AddComponent<ListView>();
        var template = new GameObject("Row", typeof(RectTransform)).AddComponent<ListItem>();
        ((RectTransform)template.transform).sizeDelta = new Vector2(200, 30);
        template.gameObject.SetActive(false);
        _view.itemTemplates.Add(template);
        // The view goes in through a global first, because Bag is a script table and the
        // assignment to its field is done in Lua.
        _world.Scripts.State.SetGlobal("theView", _view);
        _world.Run("Bag.view = theView");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheScriptMakesEachVisibleRowByItsIndex()
    {
        var self = _world.Ref<LuaTable>("Bag");
        var onUpdate = _world.Ref<LuaFunction>("Bag.OnRow");

        _view.InitListView(self, 50, onUpdate);

        Assert.Equal(50, _view.ItemTotalCount);
        // Only the rows near the visible area are made, not all 50. The range leaves room for a
        // row more or less than the four that cover the height.
        Assert.InRange(_view.ShownItemCount, 3, 5);
        Assert.Equal("row bag 0", _world.Calls()[0]);
        Assert.Equal("Row1", _view.GetShownItemByItemIndex(1)!.gameObject.name);
    }

    [Fact]
    public void DestroyListViewReleasesTheReferencesAndLeavesTheListAlone()
    {
        var self = _world.Ref<LuaTable>("Bag");
        var onUpdate = _world.Ref<LuaFunction>("Bag.OnRow");
        _view.InitListView(self, 10, onUpdate);
        int calls = _world.Calls().Length;

        // The call count is taken before this, so the refresh that follows would show up as extra
        // calls if the released function were still used.
        _view.DestroyListView(self, onUpdate);
        _view.RefreshAllShownItem();

        Assert.False(self.IsAlive || onUpdate.IsAlive);
        Assert.Equal(10, _view.ItemTotalCount);
        Assert.Equal(calls, _world.Calls().Length);
        Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void AnAbsentListViewIsIgnored()
    {
        // An extension method can be called on a null receiver, so the null reaches the method
        // itself, which must return without calling the script.
        ListView? none = null;
        none.InitListView(_world.Ref<LuaTable>("Bag"), 3, _world.Ref<LuaFunction>("Bag.OnRow"));
        none.DestroyListView(null, null);
        Assert.Empty(_world.Calls());
    }

    [Fact]
    public void AScriptFillsAListThroughTheAdapter()
    {
        // Two rows take 60 of the 100 units, so both are visible and exactly two calls are
        // expected, with indexes from zero.
        _world.Run("ZanClient.Extensions.ListViewExtensions.InitListView(Bag.view, Bag, 2, Bag.OnRow)");
        Assert.Equal(new[] { "row bag 0", "row bag 1" }, _world.Calls());
        Assert.Equal(2, _view.ShownItemCount);

        _world.Run("ZanClient.Extensions.ListViewExtensions.DestroyListView(Bag.view, Bag, Bag.OnRow)");
        Assert.Equal(2, _view.ShownItemCount);
    }
}
