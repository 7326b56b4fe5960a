/*
 * Tests a virtualised list that creates row objects just for the visible part of its content and
 * reuses them while scrolling. The constructor builds a masked viewport with one row template, and
 * each test starts the list with InitListView and a callback that supplies rows. Provide records
 * the indices the list asks for, so a test can tell a new request from a row that was kept.
 */
using System.Numerics;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class ListViewTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly ListView _list;
    private readonly List<int> _asked = new();

    public ListViewTests()
    {
        // A 100-unit tall viewport at screen (0, 100)-(200, 200); rows are 30 tall.
        _list = _ui.Widget<Image>("List", 0, 100, 200, 100).gameObject.AddComponent<ListView>();
        _list.gameObject.AddComponent<RectMask2D>();
        var template = _ui.Widget<Image>("Row", 0, 0, 200, 30, _list.transform).gameObject.AddComponent<ListItem>();
        // The template is a model for the rows and is switched off so that it isn't drawn or hit
        // as a row itself.
        template.gameObject.SetActive(false);
        _list.itemTemplates.Add(template);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Called by the list when it needs a row. The row has to come from NewListViewItem, which is
    /// where recycled rows are handed back.
    /// </summary>
    private ListItem? Provide(ListView view, int index)
    {
        _asked.Add(index);
        var row = view.NewListViewItem("Row");
        row!.UserObjectData = index;
        return row;
    }

    [Fact]
    public void OnlyTheVisibleRowsAreMade()
    {
        _list.InitListView(1000, Provide);
        _ui.Frames();
        // The 100-unit viewport holds three full rows of 30 and part of a fourth, so 4 of the 1000
        // are requested.
        Assert.Equal([0, 1, 2, 3], _asked);
        Assert.Equal(4, _list.ShownItemCount);
        var second = _list.GetShownItemByItemIndex(1)!;
        // Row 1 starts 30 units below the viewport's top edge (screen y 200 up): its top is at y 170.
        Assert.Equal(170, second.rectTransform.GetWorldRect().yMax, 3);
    }

    [Fact]
    public void ScrollingRecyclesRowsThatLeaveAndAsksOnlyForNewOnes()
    {
        _list.InitListView(1000, Provide);
        // Rows are available right after InitListView, with no frame in between.
        var first = _list.GetShownItemByItemIndex(0)!;
        _asked.Clear();
        _list.MovePanelToItemIndex(1);
        // Scrolling by one row shows 30 to 130, which is rows 1 to 4. Rows 1 to 3 are kept, and
        // the object of row 0 comes back as row 4.
        Assert.Equal([4], _asked);
        Assert.Same(first, _list.GetShownItemByItemIndex(4));
        Assert.Null(_list.GetShownItemByItemIndex(0));
    }

    [Fact]
    public void ScrollStaysInsideTheContent()
    {
        _list.InitListView(5, Provide);
        _list.scrollPosition = 1000;
        _ui.Frames();
        Assert.Equal(5 * 30 - 100, _list.scrollPosition);
        _list.SetListItemCount(2);
        _ui.Frames();
        // Two rows are 60 units tall, less than the viewport, so there is nothing to scroll and
        // the old offset of 50 must drop to 0.
        Assert.Equal(0, _list.scrollPosition);
        Assert.Equal(2, _list.ShownItemCount);
    }

    [Fact]
    public void DraggingUpShowsLaterRows()
    {
        _list.InitListView(1000, Provide);
        _ui.Frames();
        // Press and release are 60 units apart, so the drag scrolls by 60. The view then covers 60
        // to 160, which reaches into row 5.
        _ui.Click(new Vector2(50, 150), new Vector2(50, 210));
        Assert.Equal(60, _list.scrollPosition, 3);
        Assert.NotNull(_list.GetShownItemByItemIndex(5));
    }

    [Fact]
    public void AnUnknownTemplateIsLoggedAndShowsNothing()
    {
        _ui.ExpectErrors();
        _list.InitListView(3, (view, _) => view.NewListViewItem("Missing"));
        Assert.Equal(0, _list.ShownItemCount);
        Assert.Contains(_ui.Log.Lines, l => l.Text.Contains("no row template named 'Missing'"));
    }
}
