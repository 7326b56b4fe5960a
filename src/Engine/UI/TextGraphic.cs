using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>
/// What the text widgets share: a string laid out in the rectangle with a font, size, alignment, line spacing and
/// wrap mode. Layout runs in canvas units for measurement and in screen pixels for drawing, from the same font
/// metrics, so a measured width is what is drawn. Without a font of its own a text uses <see cref="Font.defaultFont"/>.
/// </summary>
public abstract class TextGraphic : MaskableGraphic
{
    public string text = "";

    public Font? font;

    public int fontSize = 14;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public float lineSpacing = 1f;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    // What the layout depends on; colour and alpha are applied as it is drawn, so a fade does not lay it out again.
    private (string Text, float Size, float Width, float Height, TextAnchor Align, float Spacing, HorizontalWrapMode Wrap, Font Font, FontStyle Style, bool Rich)? _cacheKey;
    private TextLayout? _cached;
    private readonly List<TextRun> _runs = new(1);
    private (string Text, int Size, Font Font, FontStyle Style, bool Rich)? _widthKey;
    private float _width;
    private (string Text, int Size, Font Font, FontStyle Style, bool Rich, float Width, float Height, float Spacing, HorizontalWrapMode Wrap)? _heightKey;
    private float _height;

    /// <summary>Whether tags in <see cref="text"/> style it (and are not shown).</summary>
    protected abstract bool RichText { get; }

    /// <summary>The font drawn with: the text's own, else the process default.</summary>
    public Font? ResolvedFont => Exists(font) ? font : Font.defaultFont;

    /// <summary>Width the text needs on one line per line break, in canvas units (measured again only when the text or its font changes).</summary>
    public float preferredWidth
    {
        get
        {
            var f = ResolvedFont;
            if (f == null)
                return 0;
            var key = (text ?? "", fontSize, f, fontStyle, RichText);
            if (_widthKey != key)
            {
                _width = TextLayout.PreferredWidth(f, Runs(fontSize, color));
                _widthKey = key;
            }
            return _width;
        }
    }

    /// <summary>Height the text needs when wrapped at its rectangle's width, in canvas units (measured again only when that changes).</summary>
    public float preferredHeight
    {
        get
        {
            var f = ResolvedFont;
            if (f == null)
                return 0;
            var r = rectTransform.rect;
            var key = (text ?? "", fontSize, f, fontStyle, RichText, r.width, r.height, lineSpacing, horizontalOverflow);
            if (_heightKey != key)
            {
                _height = TextLayout.Measure(f, Runs(fontSize, color), r.width, r.height, alignment, lineSpacing, horizontalOverflow).Height;
                _heightKey = key;
            }
            return _height;
        }
    }

    /// <summary>The text as the player sees it: rich-text tags removed.</summary>
    public string shownText => RichText ? Rendering.RichText.Strip(text ?? "") : text ?? "";

    internal override void Draw(UIDrawContext context)
    {
        var f = ResolvedFont;
        if (f == null || string.IsNullOrEmpty(text))
            return;
        var tint = color * Tint;
        float alpha = canvasRenderer.GetAlpha() * CanvasGroup.AlphaAt(transform);
        if (tint.a * alpha <= 0)
            return;
        var rect = ScreenRectIn(context.Space);
        var layout = Layout(f, fontSize * PixelScale(context.Space), rect.width, rect.height);
        context.Renderer.DrawText(f, layout, new Vector2(rect.x, rect.y), text, tint, alpha);
    }

    private TextLayout Layout(Font f, float size, float width, float height)
    {
        var key = (text, size, width, height, alignment, lineSpacing, horizontalOverflow, f, fontStyle, RichText);
        if (_cached != null && _cacheKey == key)
            return _cached;
        _cacheKey = key;
        // The layout is this text's own: a new text or size is laid out again in it.
        _cached ??= new TextLayout();
        _cached.Rebuild(f, Runs(size, Color.white), width, height, alignment, lineSpacing, horizontalOverflow);
        return _cached;
    }

    // The runs of the text in the list the text keeps for them.
    private List<TextRun> Runs(float size, Color baseColor)
    {
        var runs = _runs;
        if (RichText)
        {
            Rendering.RichText.Parse(text ?? "", baseColor, size, runs);
        }
        else
        {
            runs.Clear();
            runs.Add(new TextRun(text ?? "", baseColor, size));
        }
        if (fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic)
            for (int i = 0; i < runs.Count; i++)
                runs[i] = runs[i] with { Bold = true };
        return runs;
    }
}
