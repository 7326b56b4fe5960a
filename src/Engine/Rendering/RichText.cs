using System.Globalization;
using System.Text;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Splits rich text into styled runs. Understood tags: &lt;color=#rrggbb&gt; (also #rrggbbaa and a few colour names),
/// &lt;b&gt;, &lt;i&gt; (shown upright), &lt;size=n&gt;, each closed by its end tag. Anything else that looks like a tag,
/// and end tags that close nothing, stay in the text as written.
/// </summary>
public static class RichText
{
    private enum Kind { Color, Bold, Italic, Size }

    // Working lists kept per thread: parsing allocates only the runs' texts.
    [ThreadStatic]
    private static List<(Kind Kind, Color Color, float Size)>? stackScratch;

    [ThreadStatic]
    private static StringBuilder? textScratch;

    /// <summary>The runs of <paramref name="text"/>; text outside colour tags gets <paramref name="baseColor"/> and is not <see cref="TextRun.OwnColor"/>.</summary>
    public static List<TextRun> Parse(string text, Color baseColor, float baseSize)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, baseSize, runs);
        return runs;
    }

    /// <summary>As <see cref="Parse(string, Color, float)"/>, into <paramref name="runs"/> (emptied first): a label laid out again reuses its list.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        if (!text.Contains('<'))
        {
            // No tag at all (most labels, every number): the text is its one run, as it is.
            if (text.Length > 0)
                runs.Add(new TextRun(text, baseColor, baseSize));
            return;
        }
        var stack = stackScratch ??= new List<(Kind Kind, Color Color, float Size)>();
        stack.Clear();
        var current = textScratch ??= new StringBuilder();
        current.Clear();
        var style = new Style(baseColor, baseSize);

        int i = 0;
        while (i < text.Length)
        {
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseColor, out var kind, out var value, out bool end))
            {
                if (end)
                {
                    int open = LastOpen(stack, kind);
                    if (open < 0)
                    {
                        current.Append(text, i, close - i + 1);
                        i = close + 1;
                        continue;
                    }
                    Flush(runs, current, style);
                    stack.RemoveAt(open);
                }
                else
                {
                    Flush(runs, current, style);
                    stack.Add(value);
                }
                style = Restyle(stack, baseColor, baseSize);
                i = close + 1;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        Flush(runs, current, style);
    }

    // The style of the text after the tags open now.
    private readonly record struct Style(Color Color, float Size, bool Bold = false, bool OwnColor = false);

    private static void Flush(List<TextRun> runs, StringBuilder current, Style style)
    {
        if (current.Length > 0)
            runs.Add(new TextRun(current.ToString(), style.Color, style.Size, style.Bold, style.OwnColor));
        current.Clear();
    }

    private static Style Restyle(List<(Kind Kind, Color Color, float Size)> stack, Color baseColor, float baseSize)
    {
        var style = new Style(baseColor, baseSize);
        foreach (var entry in stack)
        {
            switch (entry.Kind)
            {
                case Kind.Color: style = style with { Color = entry.Color, OwnColor = true }; break;
                case Kind.Size: style = style with { Size = entry.Size }; break;
                case Kind.Bold: style = style with { Bold = true }; break;
            }
        }
        return style;
    }

    private static int LastOpen(List<(Kind Kind, Color Color, float Size)> stack, Kind kind)
    {
        for (int k = stack.Count - 1; k >= 0; k--)
        {
            if (stack[k].Kind == kind)
                return k;
        }
        return -1;
    }

    /// <summary>The text without the tags <see cref="Parse"/> understands.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.white, 1))
            sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>
    /// For an end tag only kind is meaningful; value stays default.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> body, Color baseColor, out Kind kind, out (Kind, Color, float) value, out bool end)
    {
        value = default;
        kind = default;
        end = body.Length > 0 && body[0] == '/';
        if (end)
            body = body[1..];
        int eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var argument = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"');
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else return false;

        // An end tag with an argument, such as "</color=red>", is refused and stays as text.
        if (end)
            return eq < 0;
        switch (kind)
        {
            case Kind.Color:
                if (!TryColor(argument.ToString(), out var c)) return false;
                value = (kind, c, 0);
                return true;
            case Kind.Size:
                // The invariant culture makes "1.5" read the same on every machine. A missing,
                // zero or negative size rejects the tag.
                if (!float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0) return false;
                value = (kind, baseColor, s);
                return true;
            default:
                value = (kind, baseColor, 0);
                return eq < 0;
        }
    }

    private static bool TryColor(string text, out Color color)
    {
        if (text.StartsWith('#'))
            return Color.TryParseHtml(text, out color);
        color = text.ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "cyan" => Color.cyan,
            "magenta" => Color.magenta,
            "grey" or "gray" => Color.gray,
            _ => default,
        };
        // An unlisted name, or an empty one from a bare "<color>", gives default and so is
        // reported as no colour.
        return color != default;
    }
}
