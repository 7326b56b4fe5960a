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

    private static readonly Color ScriptColour = new(0.35f, 0.85f, 0.45f, 1f);
    private static readonly Color DrawColour = new(0.35f, 0.6f, 1f, 1f);
    private static readonly Color OtherColour = new(0.75f, 0.75f, 0.8f, 1f);

    private readonly RectTransform[] scriptBars = new RectTransform[Bars];
    private readonly RectTransform[] drawBars = new RectTransform[Bars];
    private readonly RectTransform[] otherBars = new RectTransform[Bars];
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
        // A bar that changes size has its quad made again: the graph moves ten times a second, not every frame.
        if ((untilBars -= Time.unscaledDeltaTime) <= 0)
        {
            untilBars = BarSeconds;
            DrawBars(profiler);
        }
        if ((untilRefresh -= Time.unscaledDeltaTime) <= 0)
        {
            untilRefresh = RefreshSeconds;
            text!.text = Describe(profiler);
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
        float pixelsPerMs = (float)(GraphHeight / GraphMilliseconds);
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
            float scriptHeight = (float)Math.Min(scripts * pixelsPerMs, GraphHeight);
            float drawHeight = (float)Math.Min(draw * pixelsPerMs, GraphHeight - scriptHeight);
            float otherHeight = (float)Math.Clamp((total - scripts - draw) * pixelsPerMs, 0, GraphHeight - scriptHeight - drawHeight);
            Place(scriptBars[bar], 0, scriptHeight);
            Place(drawBars[bar], scriptHeight, drawHeight);
            Place(otherBars[bar], scriptHeight + drawHeight, otherHeight);
        }
    }

    private static void Place(RectTransform bar, float bottom, float height)
    {
        bar.anchoredPosition = new Vector2(bar.anchoredPosition.X, bottom);
        bar.sizeDelta = new Vector2(bar.sizeDelta.X, height);
    }

    private string Describe(FrameProfiler profiler)
    {
        lines.Clear();
        lines.Append(Title).Append(", ").Append(Key).Append(" again hides it. Bars: ")
            .Append("green behaviours and scripts, blue drawing, grey the rest; the graph's height is ")
            .Append(GraphMilliseconds.ToString(CultureInfo.InvariantCulture)).Append(" ms\n");
        int last = profiler.FrameAgo(0);
        if (last < 0)
        {
            return lines.ToString();
        }
        double msPerTick = 1000.0 / FrameProfiler.Frequency;
        var (start, end, bytes, _) = profiler.Frame(last);
        long kept = Math.Min(profiler.FramesRecorded, Bars);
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
        return lines.ToString();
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
        var graph = Box(back, "Graph", new Color(0.1f, 0.11f, 0.15f, 1f));
        graph.anchorMin = graph.anchorMax = graph.pivot = new Vector2(0, 0);
        graph.anchoredPosition = new Vector2(12, 12);
        graph.sizeDelta = new Vector2(GraphWidth, GraphHeight);
        // A line at 16.7 ms: a frame of 60 a second.
        var sixty = Box(graph, "60 fps", new Color(1f, 0.85f, 0.3f, 0.7f));
        sixty.anchorMin = sixty.anchorMax = sixty.pivot = new Vector2(0, 0);
        sixty.anchoredPosition = new Vector2(0, (float)(GraphHeight / GraphMilliseconds * 1000.0 / 60.0));
        sixty.sizeDelta = new Vector2(GraphWidth, 1);
        float width = GraphWidth / Bars;
        for (int bar = 0; bar < Bars; bar++)
        {
            scriptBars[bar] = Bar(graph, bar, width, ScriptColour);
            drawBars[bar] = Bar(graph, bar, width, DrawColour);
            otherBars[bar] = Bar(graph, bar, width, OtherColour);
        }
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

    private static RectTransform Bar(RectTransform graph, int index, float width, Color colour)
    {
        RectTransform bar = Box(graph, "Bar", colour);
        bar.anchorMin = bar.anchorMax = bar.pivot = new Vector2(0, 0);
        bar.anchoredPosition = new Vector2(index * width, 0);
        bar.sizeDelta = new Vector2(Math.Max(width - 0.5f, 1f), 0);
        return bar;
    }
}
