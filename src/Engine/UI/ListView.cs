using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>
/// A scrolling list that creates only the rows it shows. Its owner gives the item count and a provider that, for an
/// item index, returns the row to show (usually from <see cref="NewListViewItem"/>); rows that scroll out are kept
/// and handed out again. Rows are laid out top to bottom (or left to right) in <see cref="viewport"/>, one
/// <see cref="itemSpacing"/> apart, each as tall (wide) as its template. Dragging and the mouse wheel scroll it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed partial class ListView : Behaviour, IDragHandler
{
    /// <summary>The row templates, looked up by their <see cref="ListItem.itemName"/>.</summary>
    public List<ListItem> itemTemplates = new();

    /// <summary>The area rows are shown in (put a <see cref="RectMask2D"/> on it); the list's own rectangle when unset.</summary>
    public RectTransform? viewport;

    public bool vertical = true;

    public float itemSpacing;

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float scrollSensitivity = 30f;

    private readonly Dictionary<int, ListItem> _shown = new();
    private readonly List<KeyValuePair<int, ListItem>> _leaving = new();
    private readonly Dictionary<string, Stack<ListItem>> _pool = new();
    private Func<ListView, int, ListItem?>? _provider;
    private int _count;
    private float _scroll;
    private float _pitch;

    public int ItemTotalCount => _count;

    public int ShownItemCount => _shown.Count;

    /// <summary>How far the list is scrolled, in canvas units from its start; clamped to the content.</summary>
    public float scrollPosition
    {
        get => _scroll;
        set => _scroll = value;
    }

    public RectTransform Viewport => Exists(viewport) ? viewport! : (RectTransform)transform;

    /// <summary>Starts the list with a count and a row provider, scrolled to the top.</summary>
    public void InitListView(int itemTotalCount, Func<ListView, int, ListItem?> onGetItemByIndex)
    {
        _provider = onGetItemByIndex ?? throw new ArgumentNullException(nameof(onGetItemByIndex));
        RecycleAll();
        _count = Math.Max(0, itemTotalCount);
        _scroll = 0;
        Layout();
    }

    /// <summary>A row made from the named template: a kept one if any, else a new copy. Null (logged) for an unknown name.</summary>
    public ListItem? NewListViewItem(string templateName)
    {
        if (_pool.TryGetValue(templateName, out var kept) && kept.Count > 0)
        {
            var reused = kept.Pop();
            reused.gameObject.SetActive(true);
            return reused;
        }
        var template = itemTemplates.FirstOrDefault(t => Exists(t) && t.TemplateName == templateName);
        if (template == null)
        {
            Log.Error($"ListView '{name}': no row template named '{templateName}'.");
            return null;
        }
        var row = Instantiate(template, Viewport, false);
        row.itemName = template.TemplateName;
        row.ParentListView = this;
        row.gameObject.SetActive(true);
        return row;
    }

    /// <summary>Changes the count; rows are asked for again. With <paramref name="resetPosition"/> the list scrolls back to the top.</summary>
    public void SetListItemCount(int itemCount, bool resetPosition = true)
    {
        RecycleAll();
        _count = Math.Max(0, itemCount);
        if (resetPosition)
            _scroll = 0;
        Layout();
    }

    /// <summary>Asks the provider again for every shown row.</summary>
    public void RefreshAllShownItem()
    {
        RecycleAll();
        Layout();
    }

    /// <summary>Scrolls so the item starts <paramref name="offset"/> units from the top of the viewport.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset = 0)
    {
        _scroll = Math.Clamp(itemIndex, 0, Math.Max(0, _count - 1)) * Pitch() - offset;
        Layout();
    }

    public ListItem? GetShownItemByItemIndex(int itemIndex) => _shown.GetValueOrDefault(itemIndex);

    public void OnDrag(PointerEventData eventData)
    {
        // Dragging up moves the rows up, showing later items.
        _scroll += vertical ? eventData.delta.Y / Scale() : -eventData.delta.X / Scale();
        Layout();
    }

    protected override void Update()
    {
        var wheel = Input.Input.mouseScrollDelta.Y;
        if (wheel == 0)
            return;
        var mouse = Input.Input.mousePosition;
        if (Viewport.ContainsWorldPoint(new Vector2(mouse.X, mouse.Y)))
            _scroll -= wheel * scrollSensitivity;
    }

    protected override void LateUpdate() => Layout();
}
