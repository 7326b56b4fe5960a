namespace Zanvoria.Engine.Rendering;

/// <summary>Clip rectangle arithmetic shared by the renderers and the canvas walk.</summary>
internal static class ClipRect
{
    /// <summary>The overlap of two rectangles; an empty rectangle at the nearer corner when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }
}
