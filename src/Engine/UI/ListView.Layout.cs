/*
 * Keeps just the rows in view alive and places them from the scroll offset. Layout runs every
 * LateUpdate and after most changes: it clamps _scroll, works out the visible index range,
 * recycles rows outside it, asks the provider for missing ones and places them all. Recycled rows
 * wait in _pool, where NewListViewItem finds them again by template name.
 */
using System.Numerics;

namespace Zanvoria.Engine.UI;

public sealed partial class ListView
{
    /// <summary>Places the rows for the current scroll: rows that left the view go back to the pool, new ones are asked for.</summary>
    private void Layout()
    {
        if (_provider == null)
            return;
        float pitch = Pitch();
        float view = vertical ? Viewport.rect.height : Viewport.rect.width;
        // The last row has no spacing after it: 10 rows at pitch 50 with spacing 10 make 490. A
        // view of 200 then lets _scroll reach 290.
        float content = Math.Max(0, _count * pitch - itemSpacing);
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, content - view));

        // With pitch 50, scroll 120 and view 200, rows 2 to 6 are shown. While no size is known
        // the pitch is 0 and the range covers all items.
        int first = pitch <= 0 ? 0 : (int)MathF.Floor(_scroll / pitch);
        int last = pitch <= 0 ? _count - 1 : Math.Min(_count - 1, (int)MathF.Floor((_scroll + view) / pitch));
        // Gathered first: recycling a row runs its scripts, which may lay the list out again (with a list of its own).
        var leaving = _leaving.Count == 0 ? _leaving : new List<KeyValuePair<int, ListItem>>();
        // Destroyed rows are gathered too, so that their index is asked for again below.
        foreach (var shown in _shown)
            if (shown.Key < first || shown.Key > last || !Exists(shown.Value))
                leaving.Add(shown);
        foreach (var (index, row) in leaving)
        {
            _shown.Remove(index);
            Recycle(row);
        }
        leaving.Clear();
        for (int i = first; i <= last; i++)
        {
            if (!_shown.TryGetValue(i, out var row))
            {
                row = Ask(i);
                // The index stays out of _shown, so the next Layout asks for it again.
                if (row == null)
                    continue;
                _shown[i] = row;
            }
            // Pitch is called again because the row just added may be the first to give a size.
            Place(row, i * Pitch() - _scroll);
        }
    }

    private ListItem? Ask(int index)
    {
        ListItem? row;
        // A provider that throws costs only its own row; the rest are still laid out.
        try
        {
            row = _provider!(this, index);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"ListView '{name}' row {index}");
            return null;
        }
        if (!Exists(row))
            return null;
        row!.ItemIndex = index;
        row.ParentListView = this;
        if (row.transform.parent != Viewport)
            row.transform.SetParent(Viewport, false);
        return row;
    }

    private void Place(ListItem row, float start)
    {
        var rt = row.rectTransform;
        // Read before the anchors change, since the rectangle's size depends on them.
        float size = vertical ? rt.rect.height : rt.rect.width;
        if (vertical)
        {
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(0, size);
            // The y axis points up, so rows further down get negative positions. Row 2 at pitch 50
            // and scroll 120 starts at -20, which puts it 20 units above the top edge.
            rt.anchoredPosition = new Vector2(0, -start);
        }
        else
        {
            rt.anchorMin = new Vector2(0, 0);
            rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 0.5f);
            rt.sizeDelta = new Vector2(size, 0);
            rt.anchoredPosition = new Vector2(start, 0);
        }
    }

    /// <summary>Distance from one row's start to the next: the first template's (or shown row's) size plus the spacing.</summary>
    private float Pitch()
    {
        // The first positive pitch is kept for good; a 0 is not, so the size is looked for again
        // on the next call.
        if (_pitch > 0)
            return _pitch;
        RectTransform? sample = _shown.Values.FirstOrDefault(Exists)?.rectTransform
            ?? itemTemplates.FirstOrDefault(Exists)?.rectTransform;
        if (sample == null)
            return 0;
        float size = vertical ? sample.rect.height : sample.rect.width;
        if (size <= 0)
            return 0;
        _pitch = size + itemSpacing;
        return _pitch;
    }

    /// <summary>
    /// OnDrag divides pointer movement by this to get canvas units: 30 pixels at scale 1.5 scroll
    /// 20. It falls back to 1, so the divisor is never zero.
    /// </summary>
    private float Scale()
    {
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        return root == null || root.scaleFactor <= 0 ? 1 : root.scaleFactor;
    }

    private void Recycle(ListItem row)
    {
        if (!Exists(row))
            return;
        row.ItemIndex = -1;
        row.gameObject.SetActive(false);
        if (!_pool.TryGetValue(row.TemplateName, out var stack))
            _pool[row.TemplateName] = stack = new Stack<ListItem>();
        // A row pushed twice could be handed out for two items at once.
        if (!stack.Contains(row))
            stack.Push(row);
    }

    /// <summary>
    /// Emptying _shown makes the next Layout ask the provider for every visible row.
    /// </summary>
    private void RecycleAll()
    {
        foreach (var row in _shown.Values)
            Recycle(row);
        _shown.Clear();
    }
}
