namespace Zanvoria.Engine.UI;

/// <summary>
/// The widgets of the enabled canvases in draw order, each with the clip its masks impose (screen pixels, y down).
/// Drawing walks it forwards; pointer hit tests walk it backwards, so the topmost widget answers first. Each owner
/// rebuilds its own list in place, so a frame's walk allocates nothing once the lists have grown.
/// </summary>
internal sealed class CanvasDrawList
{
    internal readonly record struct Entry(Graphic Graphic, CanvasSpace Space, Rect? Clip);

    private readonly List<Entry> _entries = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();

    /// <summary>Rebuilds the list for the scene as it is now; valid until the next call.</summary>
    public IReadOnlyList<Entry> Build(int screenWidth, int screenHeight)
    {
        _entries.Clear();
        Canvas.RootCanvasesInDrawOrder(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.FitToScreen(screenWidth, screenHeight);
            if (canvas.Space(screenWidth, screenHeight) is { } space)
                Walk(canvas.transform, space, null);
        }
        _canvases.Clear();
        return _entries;
    }

    /// <summary>Lets go of the widgets, so a list kept between frames does not keep destroyed ones alive.</summary>
    public void Release() => _entries.Clear();

    private void Walk(Transform node, CanvasSpace space, Rect? clip)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy)
            return;
        go.GetComponents(_graphics);
        for (int i = 0; i < _graphics.Count; i++)
            if (_graphics[i].isActiveAndEnabled)
                _entries.Add(new Entry(_graphics[i], space, clip));
        _graphics.Clear();

        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && mask.isActiveAndEnabled && node is RectTransform rt)
        {
            var r = space.ScreenRectOf(rt);
            clip = clip is { } outer ? Rendering.ClipRect.Intersect(outer, r) : r;
        }
        for (int i = 0; i < node.childCount; i++)
            Walk(node.GetChild(i), space, clip);
    }
}
