using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Manager;

/// <summary>The screen's widgets: built from code, so they need no bundle, font asset or scene of the game.</summary>
public sealed partial class ScriptErrorScreen
{
    // Drawn over every canvas of the game.
    private const int SortingOrder = 30000;
    private const int MostTracebackLines = 16;
    private const float Margin = 32;

    // Opaque: the game's own texts under a traceback would make both unreadable.
    private static readonly Color Backdrop = new(0.08f, 0.03f, 0.05f, 1f);
    private static readonly Color TitleColour = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color MessageColour = new(1f, 0.96f, 0.9f, 1f);
    private static readonly Color TracebackColour = new(0.85f, 0.85f, 0.8f, 1f);
    private static readonly Color StackColour = new(0.62f, 0.64f, 0.7f, 1f);
    private static readonly Color KeysColour = new(0.95f, 0.78f, 0.35f, 1f);
    private static readonly Color PlayersBar = new(0.35f, 0.08f, 0.1f, 0.9f);

    private GameObject? overlay;
    private Text? more;
    private GameObject? playersLine;

    private void ShowOverlay(ScriptErrorReport report, bool unfolded)
    {
        HideOverlay();
        // Without a font the overlay would be a dark window with nothing on it, hiding the game for no word.
        if (Font.defaultFont == null)
        {
            throw new InvalidOperationException("there is no font to write it with (DejaVu Sans and Droid Sans Fallback are not installed)");
        }
        overlay = Layer("Overlay");
        overlay.AddComponent<Image>().color = Backdrop;
        Label("Title", 20, 34, 24, TitleColour, $"{ScriptErrorNotice.Title} {report.Code} · {report.Heading} during {report.During}");
        // The blocks follow each other down the screen, each as tall as its lines; the keys stay at the bottom.
        float top = 66;
        string message = FirstLines(report.Message, 4);
        top = Block("Message", top, 22, MessageColour, message) + 14;
        if (report.LuaTraceback.Length > 0)
        {
            string traceback = FirstLines(report.LuaTraceback, unfolded ? 8 : MostTracebackLines);
            top = Block("Traceback", top, 16, TracebackColour, traceback) + 14;
        }
        if (report.NativeStack.Length > 0)
        {
            Block("NativeStack", top, 14, StackColour, StackText(report.NativeStack, unfolded, Math.Max(1, (int)((640 - top) / LineHeight(14)) - 1)));
        }
        more = Label("More", 656, 24, 15, StackColour, "");
        // F5 builds the content sources again too where the game runs from a repository's sources.
        string reload = !CanReload ? "" : ScriptReloader.ContentBuilder != null ? "   F5 重新加载 reload scripts and content" : "   F5 重新加载 reload scripts";
        string stack = report.NativeStack.Length > 0 ? "   Tab .NET stack" : "";
        Label("Keys", 686, 28, 18, KeysColour, $"Esc 关闭 dismiss{reload}{stack}");
    }

    // A text block from `top` as tall as its lines (wrapped at the overlay's width); gives where it ends.
    private float Block(string name, float top, int size, Color colour, string text)
    {
        const float charactersPerPixel = 1 / 0.56f;
        int perLine = Math.Max(20, (int)((1280 - 2 * Margin) * charactersPerPixel / size));
        int lines = text.Split('\n').Sum(line => Math.Max(1, (line.Length + perLine - 1) / perLine));
        float height = lines * LineHeight(size);
        Label(name, top, height + 4, size, colour, text);
        return top + height;
    }

    private static float LineHeight(int size) => Font.defaultFont?.LineHeight(size) ?? size * 1.25f;

    private void ShowMoreErrors(int count)
    {
        if (more != null && more.IsAlive)
        {
            more.text = count == 0 ? "" : $"+{count} more script error(s) since; each is in the log";
        }
    }

    private void HideOverlay()
    {
        if (overlay != null)
        {
            Destroy(overlay);
        }
        overlay = null;
        more = null;
    }

    private void ShowPlayersLine(string text)
    {
        HidePlayersLine();
        playersLine = Layer("PlayersLine");
        // A canvas spans the window; the line is a bar at the bottom of it.
        var barObject = new GameObject("Bar");
        var bar = barObject.AddComponent<RectTransform>();
        bar.SetParent(playersLine.transform, false);
        bar.anchorMin = new Vector2(0.5f, 0);
        bar.anchorMax = new Vector2(0.5f, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.anchoredPosition = new Vector2(0, 24);
        bar.sizeDelta = new Vector2(420, 48);
        var image = barObject.AddComponent<Image>();
        image.color = PlayersBar;
        image.raycastTarget = false;
        var label = NewText(barObject, "Label", 22, MessageColour, text);
        label.alignment = TextAnchor.MiddleCenter;
        RectLayout.Fill(label.rectTransform);
    }

    private void HidePlayersLine()
    {
        if (playersLine != null)
        {
            Destroy(playersLine);
        }
        playersLine = null;
    }

    // A full-window layer on a canvas of its own above the game's.
    private GameObject Layer(string name)
    {
        var layer = new GameObject(name);
        var rect = layer.AddComponent<RectTransform>();
        rect.SetParent(transform, false);
        var canvas = layer.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        RectLayout.Fill(rect);
        return layer;
    }

    // A text across the overlay, `top` canvas units below its top edge, `height` tall (1280x720 layout).
    private Text Label(string name, float top, float height, int size, Color colour, string text)
    {
        Text label = NewText(overlay!, name, size, colour, text);
        RectTransform rect = label.rectTransform;
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(0, -top);
        rect.sizeDelta = new Vector2(-2 * Margin, height);
        return label;
    }

    private static Text NewText(GameObject parent, string name, int size, Color colour, string text)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent.transform, false);
        var label = go.AddComponent<Text>();
        // Tracebacks hold "<file:line>": shown as they are, never read as markup.
        label.supportRichText = false;
        label.raycastTarget = false;
        label.fontSize = size;
        label.color = colour;
        label.text = text;
        return label;
    }

    private static string StackText(string stack, bool unfolded, int most)
    {
        int frames = stack.Count(c => c == '\n') + 1;
        return unfolded
            ? "▾ .NET stack:\n" + FirstLines(stack, most)
            : $"▸ .NET stack ({frames} frames): Tab unfolds it";
    }

    private static string FirstLines(string text, int most)
    {
        string[] lines = text.Split('\n');
        return lines.Length <= most
            ? text
            : string.Join('\n', lines.Take(most)) + $"\n… {lines.Length - most} more lines in the log";
    }
}
