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
/// the behaviours' and scripts' steps, drawing, and the rest); above it the figures: frame times, bytes allocated and
/// collections per frame, the scripts' time by call-ins, timers and routines, the Lua heap and the modules' shares
/// of it, and what the renderers drew; beside it the last frame's steps and the scripts' marked scopes. F3 again
/// hides it. Profiling runs only while it is up (or while a trace records). The figures are written into kept
/// buffers and laid out in place, so the profile allocates nothing per frame.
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
    private const float FiguresHeight = 100f;
    private const float StepsWidth = 330f;
    private const int StepLines = 22;
    private const int ModulesShown = 4;

    private const string Legend = Title + ", F3 again hides it. Bars: green behaviours and scripts, blue drawing, grey the rest; 50 ms high, the yellow line at 16.7 ms\n";

    private FrameGraph? graph;
    private FrameProfiler? summarised;
    private long[] summaryOf = [];
    private (int Scripts, int Draw, int Other)[] summaries = [];
    private readonly StringBuilder lines = new(4096);
    private char[] written = new char[4096];
    private GameObject? panel;
    private BufferedText? figures;
    private BufferedText? steps;
    private FrameProfiler? own;
    private float untilRefresh;
    private float untilBars;

    /// <summary>Whether the profile is on screen.</summary>
    public bool Showing => panel is { IsAlive: true } && panel.activeSelf;

    /// <summary>The text the profile shows now: the figures, then the last frame's steps.</summary>
    public string ReportText => figures == null ? "" : figures.text + "\n" + steps!.text;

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
            // Laid out again only where they read differently.
            DescribeFigures(profiler);
            Show(figures!);
            DescribeSteps(profiler);
            Show(steps!);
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
        figures!.SetText(Title);
        steps!.SetText("");
        Log.Info(Title + " shown");
    }

    private void DrawBars(FrameProfiler profiler)
    {
        int sixtyRow = (int)(FrameGraph.Rows / GraphMilliseconds * 1000.0 / 60.0);
        for (int bar = 0; bar < Bars; bar++)
        {
            // The newest frame on the right.
            int age = Bars - 1 - bar;
            int frame = profiler.FrameAgo(age);
            (int Scripts, int Draw, int Other) rows = frame < 0 ? default : Summary(profiler, frame, profiler.FramesRecorded - 1 - age);
            graph!.SetColumn(bar, rows.Scripts, rows.Draw, rows.Other, sixtyRow);
        }
        graph!.Apply();
    }

    // A frame's bar in pixel rows, worked out once when the frame first shows: its scopes stay as they were.
    private (int Scripts, int Draw, int Other) Summary(FrameProfiler profiler, int frame, long number)
    {
        if (summarised != profiler)
        {
            // Another profiler (a trace's ended, the overlay's own took over): its frames are numbered afresh.
            summarised = profiler;
            summaryOf = new long[profiler.Capacity];
            summaries = new (int, int, int)[profiler.Capacity];
            Array.Fill(summaryOf, -1);
        }
        if (summaryOf[frame] == number)
        {
            return summaries[frame];
        }
        double msPerTick = 1000.0 / FrameProfiler.Frequency;
        double pixelsPerMs = FrameGraph.Rows / GraphMilliseconds;
        var (start, end, _, _) = profiler.Frame(frame);
        double total = (end - start) * msPerTick, scripts = 0, draw = 0;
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
        summaryOf[frame] = number;
        return summaries[frame] = (Rows(scripts * pixelsPerMs), Rows(draw * pixelsPerMs), Rows((total - scripts - draw) * pixelsPerMs));
    }

    // Whole pixel rows, a part of one counted as one so a short step still shows.
    private static int Rows(double pixels) => pixels <= 0 ? 0 : (int)Math.Min(Math.Ceiling(pixels), FrameGraph.Rows);

    private void Show(BufferedText text)
    {
        if (written.Length < lines.Length)
        {
            written = new char[lines.Length * 2];
        }
        lines.CopyTo(0, written, 0, lines.Length);
        text.SetText(written.AsSpan(0, lines.Length));
    }

    // The figures go into the kept builder piece by piece: an interpolated string would box every number in it.
    private void DescribeFigures(FrameProfiler profiler)
    {
        lines.Clear();
        lines.Append(Legend);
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
        lines.Append("Frame ");
        Number((end - start) * msPerTick, "F2").Append(" ms, over ").Append(kept).Append(" frames ");
        Number(sum / kept, "F2").Append(" ms on average and ");
        Number(worst, "F2").Append(" ms at most\nAllocated ").Append(bytes).Append(" B in the last frame, ")
            .Append(allocated / kept).Append(" B a frame on average; ").Append(collections).Append(" gen-0 collections in ")
            .Append(kept).Append(" frames\n");

        var (callIns, callInCount) = profiler.ScriptTimeOf(last, ScriptTimeKind.CallIns);
        var (timers, timerCount) = profiler.ScriptTimeOf(last, ScriptTimeKind.Timers);
        var (routines, routineCount) = profiler.ScriptTimeOf(last, ScriptTimeKind.Coroutines);
        lines.Append("Lua ");
        Number((callIns + timers + routines) * msPerTick, "F3").Append(" ms: call-ins ");
        Number(callIns * msPerTick, "F3").Append(" ms (").Append(callInCount).Append("), timers ");
        Number(timers * msPerTick, "F3").Append(" ms (").Append(timerCount).Append("), coroutines ");
        Number(routines * msPerTick, "F3").Append(" ms (").Append(routineCount).Append(")\n");

        LuaManager? luaManager = ManagementCenter.GetManager<LuaManager>();
        long luaBytes = luaManager?.ScriptMemoryBytes ?? 0;
        IReadOnlyList<(string Name, long Bytes)> modules = luaManager != null ? luaManager.ModuleMemory.Largest : [];
        lines.Append("Lua heap ");
        Number(luaBytes / 1024.0, "F1").Append(" KB; ").Append(modules.Count).Append(" modules took at load");
        for (int i = 0; i < Math.Min(ModulesShown, modules.Count); i++)
        {
            lines.Append(i == 0 ? ": " : ", ").Append(modules[i].Name).Append(' ');
            Number(modules[i].Bytes / 1024.0, "F1").Append(" KB");
        }
        if (modules.Count > ModulesShown)
        {
            lines.Append(", …");
        }

        FrameDrawing drawn = profiler.DrawingOf(last);
        lines.Append("\nDrawing: ").Append(drawn.DrawCalls).Append(" draw calls in ").Append(drawn.Batches).Append(" batches, ")
            .Append(drawn.Triangles).Append(" triangles; textures ");
        Number(drawn.TextureBytes / 1048576.0, "F1").Append(" MB");
    }

    private void DescribeSteps(FrameProfiler profiler)
    {
        lines.Clear();
        int last = profiler.FrameAgo(0);
        if (last < 0)
        {
            return;
        }
        double msPerTick = 1000.0 / FrameProfiler.Frequency;
        int count = profiler.ScopeCount(last);
        int shown = count <= StepLines ? count : StepLines - 1;
        lines.Append("Last frame's steps and scopes:");
        for (int i = 0; i < shown; i++)
        {
            var (name, scopeStart, scopeEnd, depth) = profiler.ScopeAt(last, i);
            lines.Append('\n').Append(' ', 2 * (depth + 1)).Append(name).Append("  ");
            Number((scopeEnd - scopeStart) * msPerTick, "F3").Append(" ms");
        }
        if (shown < count)
        {
            lines.Append("\n  … ").Append(count - shown).Append(" more");
        }
    }

    private StringBuilder Number(double value, string format)
    {
        Span<char> digits = stackalloc char[32];
        return value.TryFormat(digits, out int length, format, CultureInfo.InvariantCulture)
            ? lines.Append(digits[..length])
            : lines.Append('?');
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
        back.sizeDelta = new Vector2(GraphWidth + StepsWidth + 36, GraphHeight + FiguresHeight + 28);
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
        // The figures above the graph, the last frame's steps beside both.
        figures = Label(back, "Figures", new Vector2(12, GraphHeight + 20), new Vector2(GraphWidth, FiguresHeight));
        steps = Label(back, "Steps", new Vector2(GraphWidth + 24, 8), new Vector2(StepsWidth, GraphHeight + FiguresHeight + 12));
    }

    private static BufferedText Label(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, typeof(RectTransform)).transform as RectTransform;
        rect!.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 0);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var label = rect.gameObject.AddComponent<BufferedText>();
        label.fontSize = 12;
        label.color = new Color(0.86f, 0.92f, 1f);
        label.raycastTarget = false;
        return label;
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
