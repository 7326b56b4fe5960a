namespace Zanvoria.Engine.UI;

/// <summary>
/// The widgets of the enabled canvases in draw order, each with the clip its masks impose (screen pixels, y down).
/// Drawing walks it forwards; pointer hit tests walk it backwards, so the topmost widget answers first.
/// </summary>
internal static class CanvasDrawList
{
    internal readonly record struct Entry(Graphic Graphic, CanvasSpace Space, Rect? Clip);

    public static List<Entry> Build(int screenWidth, int screenHeight)
    {
        var entries = new List<Entry>();
        foreach (var canvas in Canvas.RootCanvasesInDrawOrder())
        {
            canvas.FitToScreen(screenWidth, screenHeight);
            if (canvas.Space(screenWidth, screenHeight) is { } space)
                Walk(canvas.transform, space, null, entries);
        }
        return entries;
    }

    private static void Walk(Transform node, CanvasSpace space, Rect? clip, List<Entry> entries)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy)
            return;
        foreach (var graphic in go.GetComponents<Graphic>())
            if (graphic.isActiveAndEnabled)
                entries.Add(new Entry(graphic, space, clip));

        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && mask.isActiveAndEnabled && node is RectTransform rt)
        {
            var r = space.ScreenRectOf(rt);
            clip = clip is { } outer ? Rendering.ClipRect.Intersect(outer, r) : r;
        }
        for (int i = 0; i < node.childCount; i++)
            Walk(node.GetChild(i), space, clip, entries);
    }
}
