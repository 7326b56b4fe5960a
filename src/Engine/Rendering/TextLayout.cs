using System.Text;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Lays styled runs out in a rectangle: line breaks, word wrap (CJK may break between any two characters),
/// line spacing and alignment. Pure managed code over the faces' metrics, so headless and windowed runs agree.
/// The working lists are kept per thread, so laying out allocates only the result; <see cref="Rebuild"/> lays plain
/// text out again into a layout made before, which then allocates nothing.
/// </summary>
public sealed class TextLayout
{
    [ThreadStatic]
    private static List<Item>? itemsScratch;

    [ThreadStatic]
    private static List<(int Start, int End)>? linesScratch;

    [ThreadStatic]
    private static List<(float Height, float Ascent, float Width)>? metricsScratch;

    [ThreadStatic]
    private static TextLayout? measureScratch;

    private readonly List<PlacedGlyph> glyphs;

    /// <summary>An empty layout, to be laid out with <see cref="Rebuild"/>.</summary>
    public TextLayout()
        : this([])
    {
    }

    private TextLayout(List<PlacedGlyph> glyphs)
    {
        this.glyphs = glyphs;
    }

    /// <summary>Every drawable character in draw order (spaces and line breaks are not listed).</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>The quads drawing the glyphs takes: one a glyph a face has, two for a bold one (drawn twice).</summary>
    public int GlyphQuads { get; private set; }

    /// <summary>Lays the runs out in a box of the given size; pass <see cref="HorizontalWrapMode.Overflow"/> to keep lines whole.</summary>
    public static TextLayout Build(Font font, IReadOnlyList<TextRun> runs, float boxWidth, float boxHeight,
        TextAnchor alignment, float lineSpacing, HorizontalWrapMode wrap)
    {
        var items = Flatten(font, runs);
        float baseSize = runs.Count > 0 ? runs[0].Size : 14;
        int drawable = 0;
        foreach (var item in items)
        {
            if (!IsSpace(item.Codepoint) && item.Codepoint != '\n')
                drawable++;
        }
        var layout = new TextLayout(new List<PlacedGlyph>(drawable));
        layout.Place(font, items, baseSize, boxWidth, boxHeight, alignment, lineSpacing, wrap);
        return layout;
    }

    /// <summary>
    /// Lays plain text out again in this layout, in one colour and size, reusing its glyph list: once the list has
    /// grown to the text, laying out allocates nothing. Draws recorded with this layout show its latest glyphs.
    /// </summary>
    public void Rebuild(Font font, ReadOnlySpan<char> text, Color color, float size, float boxWidth, float boxHeight,
        TextAnchor alignment, float lineSpacing, HorizontalWrapMode wrap)
    {
        var items = itemsScratch ??= new List<Item>();
        items.Clear();
        AddItems(items, font, text, color, size, false, false);
        glyphs.Clear();
        Place(font, items, size, boxWidth, boxHeight, alignment, lineSpacing, wrap);
    }

    /// <summary>
    /// Lays the styled runs out again in this layout, reusing its glyph list (a label whose text or size changed):
    /// once the list has grown to the text, laying out allocates nothing.
    /// </summary>
    public void Rebuild(Font font, IReadOnlyList<TextRun> runs, float boxWidth, float boxHeight,
        TextAnchor alignment, float lineSpacing, HorizontalWrapMode wrap)
    {
        var items = Flatten(font, runs);
        glyphs.Clear();
        Place(font, items, runs.Count > 0 ? runs[0].Size : 14, boxWidth, boxHeight, alignment, lineSpacing, wrap);
    }

    /// <summary>The size of the runs laid out so, without keeping a layout: measured in one layout kept per thread.</summary>
    public static (float Width, float Height) Measure(Font font, IReadOnlyList<TextRun> runs, float boxWidth, float boxHeight,
        TextAnchor alignment, float lineSpacing, HorizontalWrapMode wrap)
    {
        var layout = measureScratch ??= new TextLayout();
        layout.Rebuild(font, runs, boxWidth, boxHeight, alignment, lineSpacing, wrap);
        return (layout.Width, layout.Height);
    }

    private void Place(Font font, List<Item> items, float baseSize, float boxWidth, float boxHeight,
        TextAnchor alignment, float lineSpacing, HorizontalWrapMode wrap)
    {
        var lines = BreakLines(items, wrap == HorizontalWrapMode.Wrap ? boxWidth : float.PositiveInfinity);
        float total = 0, widest = 0;
        var metrics = metricsScratch ??= new List<(float Height, float Ascent, float Width)>();
        metrics.Clear();
        foreach (var (start, end) in lines)
        {
            float size = baseSize, lineWidth = 0;
            bool any = false;
            for (int i = start; i < end; i++)
            {
                size = any ? Math.Max(size, items[i].Size) : items[i].Size;
                any = true;
                lineWidth += items[i].Advance;
            }
            float height = font.LineHeight(size) * lineSpacing;
            metrics.Add((height, font.Ascent(size), lineWidth));
            total += height;
            widest = Math.Max(widest, lineWidth);
        }

        int quads = 0;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => 0, 1 => (boxHeight - total) / 2, _ => boxHeight - total };
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end) = lines[l];
            var m = metrics[l];
            float x = column switch { 0 => 0, 1 => (boxWidth - m.Width) / 2, _ => boxWidth - m.Width };
            float baseline = top + m.Ascent;
            for (int i = start; i < end; i++)
            {
                var item = items[i];
                if (!IsSpace(item.Codepoint))
                {
                    glyphs.Add(new PlacedGlyph(item.Codepoint, item.Face, x, baseline, item.Size, item.Color, item.Bold, item.OwnColor));
                    quads += item.Face < 0 ? 0 : item.Bold ? 2 : 1;
                }
                x += item.Advance;
            }
            top += m.Height;
        }
        Width = widest;
        Height = total;
        GlyphQuads = quads;
    }

    /// <summary>Width of the widest line when nothing wraps: what a text would like to be given.</summary>
    public static float PreferredWidth(Font font, IReadOnlyList<TextRun> runs) =>
        Measure(font, runs, 0, 0, TextAnchor.UpperLeft, 1, HorizontalWrapMode.Overflow).Width;

    private readonly record struct Item(int Codepoint, int Face, float Advance, float Size, Color Color, bool Bold, bool OwnColor);

    private static List<Item> Flatten(Font font, IReadOnlyList<TextRun> runs)
    {
        var items = itemsScratch ??= new List<Item>();
        items.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            AddItems(items, font, run.Text, run.Color, run.Size, run.Bold, run.OwnColor);
        }
        return items;
    }

    private static void AddItems(List<Item> items, Font font, ReadOnlySpan<char> text, Color color, float size, bool bold, bool ownColor)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r')
                continue;
            float advance = cp == '\n' ? 0 : cp == '\t' ? font.Advance(' ', size) * 4 : font.Advance(cp, size);
            items.Add(new Item(cp, font.FaceIndexFor(cp), advance, size, color, bold, ownColor));
        }
    }

    // Splits items into [start, end) lines. Trailing spaces of a wrapped line are dropped from it.
    private static List<(int Start, int End)> BreakLines(List<Item> items, float maxWidth)
    {
        var lines = linesScratch ??= new List<(int Start, int End)>();
        lines.Clear();
        int start = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < items.Count; i++)
        {
            int cp = items[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add((start, i));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (width + items[i].Advance > maxWidth && i > start && !IsSpace(cp))
            {
                int cut = lastBreak > start ? lastBreak : i;
                int end = cut;
                while (end > start && IsSpace(items[end - 1].Codepoint))
                    end--;
                lines.Add((start, end));
                start = cut;
                while (start < items.Count && IsSpace(items[start].Codepoint) && items[start].Codepoint != '\n')
                    start++;
                width = 0;
                for (int k = start; k < i; k++)
                    width += items[k].Advance;
                lastBreak = -1;
            }
            width += items[i].Advance;
            if (IsSpace(cp))
                lastBreak = i + 1;
            else if (IsBreakAnywhere(cp))
                lastBreak = i + 1; // a line may end after any ideograph; before one, the overflow cut above serves
        }
        lines.Add((start, items.Count));
        return lines;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    private static bool IsBreakAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;
}
