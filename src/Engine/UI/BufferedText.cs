using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>
/// A plain text whose characters are copied into its own buffer and laid out again in place when they change: for
/// figures that change every few frames (a profile's numbers), which neither changing nor drawing then allocates
/// once the buffer and the layout have grown to the longest text. No rich-text tags; one colour and size.
/// </summary>
public sealed class BufferedText : MaskableGraphic
{
    public Font? font;

    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public float lineSpacing = 1f;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    private readonly TextLayout layout = new();
    private char[] chars = new char[256];
    private int length;
    private bool changed = true;
    private (float Size, float Width, float Height, TextAnchor Align, float Spacing, HorizontalWrapMode Wrap, Font Font) laidOutFor;

    /// <summary>The characters shown now.</summary>
    public ReadOnlySpan<char> Characters => chars.AsSpan(0, length);

    /// <summary>The text shown now, as a new string (for reports and tests; drawing never makes one).</summary>
    public string text => new(chars, 0, length);

    /// <summary>Shows <paramref name="value"/>; nothing happens when it reads as the text shown.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Characters))
        {
            return;
        }
        if (value.Length > chars.Length)
        {
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        }
        value.CopyTo(chars);
        length = value.Length;
        changed = true;
    }

    internal override void Draw(UIDrawContext context)
    {
        var f = Exists(font) ? font : Font.defaultFont;
        if (f == null || length == 0)
        {
            return;
        }
        var tint = color * Tint;
        float alpha = canvasRenderer.GetAlpha() * CanvasGroup.AlphaAt(transform);
        if (tint.a * alpha <= 0)
        {
            return;
        }
        var rect = ScreenRectIn(context.Space);
        var key = (fontSize * PixelScale(context.Space), rect.width, rect.height, alignment, lineSpacing, horizontalOverflow, f);
        if (changed || laidOutFor != key)
        {
            layout.Rebuild(f, Characters, Color.white, key.Item1, rect.width, rect.height, alignment, lineSpacing, horizontalOverflow);
            laidOutFor = key;
            changed = false;
        }
        context.Renderer.DrawText(f, layout, new Vector2(rect.x, rect.y), Characters, tint, alpha);
    }
}
