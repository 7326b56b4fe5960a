using System.Globalization;
using System.Numerics;
using System.Text;
using ZanClient.Component;
using ZanClient.Manager;
using Zanvoria.Engine;
using Zanvoria.Engine.Diagnostics;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.UI;

namespace ZanClient.Diagnostics;

/// <summary>
/// Developer mode's frame profile: F3 shows the last frames as a graph (each bar the frame's time, split into
/// the behaviours' and scripts' steps, drawing, and the rest) and the last frame's steps, the scripts' marked
/// scopes, the bytes allocated and collections per frame and the Lua heap; F3 again hides it. Profiling runs
/// only while it is up (or while a trace records).
/// </summary>
public sealed class ProfilerOverlay : Zanvoria.Engine.Behaviour
{
    /// <summary>The key that shows and hides the profile.</summary>
    public const KeyCode Key = KeyCode.F3;

    /// <summary>The profile's first line.</summary>
    public const string Title = "Frame profile (F3)";

    private const int Bars = 300;
    private const float GraphWidth = 900f;
    private const float GraphHeight = 180f;
    private const double GraphMilliseconds = 50.0;
    private const float RefreshSeconds = 0.5f;
    private const float BarSeconds = 0.1f;

    private FrameGraph? graph;
    private readonly StringBuilder lines = new();
    private GameObject? panel;
    private Text? text;
    private FrameProfiler? own;
    private float untilRefresh;
    private float untilBars;

    /// <summary>Whether the profile is on screen.</summary>
    public bool Showing => panel is { IsAlive: true } && panel.activeSelf;

    /// <summary>The text the profile shows now.</summary>
    public string ReportText => text?.text ?? "";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key))
        {
            Toggle();
        }
        if (!Showing || FrameProfiler.Current is not { } profiler)
        {
            return;
        }
        // The graph's texture is written whole and sent to the renderer ten times a second.
        if ((untilBars -= Time.unscaledDeltaTime) <= 0)
        {
            untilBars = BarSeconds;
            DrawBars(profiler);
        }
        if ((untilRefresh -= Time.unscaledDeltaTime) <= 0)
        {
            untilRefresh = RefreshSeconds;
            Describe(profiler);
            // The figures are made into a string, and laid out again, only when they read differently.
            if (!lines.Equals(text!.text.AsSpan()))
            {
                text.text = lines.ToString();
            }
        }
    }

    /// <summary>Shows the profile, profiling from now on, or hides it.</summary>
    public void Toggle()
    {
        if (Showing)
        {
            panel!.SetActive(false);
            if (own != null && FrameProfiler.Current == own)
            {
                FrameProfiler.Current = null;
            }
            own = null;
            return;
        }
        if (FrameProfiler.Current == null)
        {
            own = new FrameProfiler(Bars);
            FrameProfiler.Current = own;
        }
        if (panel is not { IsAlive: true })
        {
            Build();
        }
        panel!.SetActive(true);
        untilRefresh = 0;
        text!.text = Title;
        Log.Info(Title + " shown");
    }

    private void DrawBars(FrameProfiler profiler)
    {
        double msPerTick = 1000.0 / FrameProfiler.Frequency;
        double pixelsPerMs = FrameGraph.Rows / GraphMilliseconds;
        int sixtyRow = (int)(FrameGraph.Rows / GraphMilliseconds * 1000.0 / 60.0);
        for (int bar = 0; bar < Bars; bar++)
        {
            // The newest frame on the right.
            int frame = profiler.FrameAgo(Bars - 1 - bar);
            double scripts = 0, draw = 0, total = 0;
            if (frame >= 0)
            {
                var (start, end, _, _) = profiler.Frame(frame);
                total = (end - start) * msPerTick;
                for (int i = 0; i < profiler.ScopeCount(frame); i++)
                {
                    var (name, scopeStart, scopeEnd, depth) = profiler.ScopeAt(frame, i);
                    if (depth != 0)
                    {
                        continue;
                    }
                    double ms = (scopeEnd - scopeStart) * msPerTick;
                    if (name == "draw")
                    {
                        draw += ms;
                    }
                    else if (name is "update" or "routines" or "late update" or "fixed steps")
                    {
                        scripts += ms;
                    }
                }
            }
            int scriptRows = Rows(scripts * pixelsPerMs);
            int drawRows = Rows(draw * pixelsPerMs);
            int otherRows = Rows((total - scripts - draw) * pixelsPerMs);
            graph!.SetColumn(bar, scriptRows, drawRows, otherRows, sixtyRow);
        }
        graph!.Apply();
    }

    // Whole pixel rows, a part of one counted as one so a short step still shows.
    private static int Rows(double pixels) => pixels <= 0 ? 0 : (int)Math.Min(Math.Ceiling(pixels), FrameGraph.Rows);

    private void Describe(FrameProfiler profiler)
    {
        lines.Clear();
        lines.Append(Title).Append(", ").Append(Key).Append(" again hides it. Bars: ")
            .Append("green behaviours and scripts, blue drawing, grey the rest; the graph's height is ")
            .Append(GraphMilliseconds.ToString(CultureInfo.InvariantCulture)).Append(" ms\n");
        int last = profiler.FrameAgo(0);
        if (last < 0)
        {
            return;
        }
        double msPerTick = 1000.0 / FrameProfiler.Frequency;
        var (start, end, bytes, _) = profiler.Frame(last);
        int kept = profiler.FramesKept;
        double sum = 0, worst = 0;
        long allocated = 0;
        int collections = 0;
        for (int age = 0; age < kept; age++)
        {
            var (s, e, b, c) = profiler.Frame(profiler.FrameAgo(age));
            double ms = (e - s) * msPerTick;
            sum += ms;
            worst = Math.Max(worst, ms);
            allocated += b;
            collections += c;
        }
        lines.Append(CultureInfo.InvariantCulture, $"last frame {(end - start) * msPerTick:0.00} ms, over {kept} frames {sum / kept:0.00} ms on average and {worst:0.00} ms at most\n");
        lines.Append(CultureInfo.InvariantCulture, $"allocated {bytes} B in the last frame, {allocated / kept} B a frame on average; {collections} gen-0 collections in {kept} frames\n");
        long luaBytes = ManagementCenter.GetManager<LuaManager>()?.ScriptMemoryBytes ?? 0;
        lines.Append(CultureInfo.InvariantCulture, $"Lua heap {luaBytes / 1024.0:0.0} KB\n");
        for (int i = 0; i < profiler.ScopeCount(last); i++)
        {
            var (name, scopeStart, scopeEnd, depth) = profiler.ScopeAt(last, i);
            lines.Append(' ', 2 * (depth + 1)).Append(name)
                .Append(CultureInfo.InvariantCulture, $"  {(scopeEnd - scopeStart) * msPerTick:0.000} ms\n");
        }
    }

    // Its own canvas above every screen, kept across scene changes like the manager that owns it.
    private void Build()
    {
        panel = new GameObject("ProfilerOverlay", typeof(RectTransform));
        EngineObject.DontDestroyOnLoad(panel);
        var canvas = panel.AddComponent<Canvas>();
        canvas.sortingOrder = 30001;
        var back = Box(panel.transform, "Back", new Color(0.04f, 0.05f, 0.08f, 0.85f));
        back.anchorMin = new Vector2(0, 0);
        back.anchorMax = new Vector2(0, 0);
        back.pivot = new Vector2(0, 0);
        back.anchoredPosition = new Vector2(16, 16);
        back.sizeDelta = new Vector2(GraphWidth + 360, GraphHeight + 64);
        // One pixel column a frame; a line at 16.7 ms marks a frame of 60 a second.
        graph = new FrameGraph(Bars);
        var graphRect = Box(back, "Graph", Color.white);
        graphRect.GetComponent<Image>()!.sprite = graph.Sprite;
        graphRect.anchorMin = graphRect.anchorMax = graphRect.pivot = new Vector2(0, 0);
        graphRect.anchoredPosition = new Vector2(12, 12);
        graphRect.sizeDelta = new Vector2(GraphWidth, GraphHeight);
        for (int bar = 0; bar < Bars; bar++)
        {
            graph.SetColumn(bar, 0, 0, 0, lineRow: (int)(FrameGraph.Rows / GraphMilliseconds * 1000.0 / 60.0));
        }
        graph.Apply();
        var textRect = new GameObject("Text", typeof(RectTransform)).transform as RectTransform;
        textRect!.SetParent(back, false);
        textRect.anchorMin = textRect.anchorMax = textRect.pivot = new Vector2(0, 0);
        textRect.anchoredPosition = new Vector2(GraphWidth + 24, 8);
        textRect.sizeDelta = new Vector2(330, GraphHeight + 48);
        text = textRect.gameObject.AddComponent<Text>();
        text.fontSize = 12;
        text.color = new Color(0.86f, 0.92f, 1f);
        text.supportRichText = false;
        text.raycastTarget = false;
    }

    private static RectTransform Box(Transform parent, string name, Color colour)
    {
        var box = new GameObject(name, typeof(RectTransform));
        box.transform.SetParent(parent, false);
        var image = box.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return (RectTransform)box.transform;
    }
}
