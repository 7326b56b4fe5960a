using System.Diagnostics;

namespace Zanvoria.Engine.Diagnostics;

/// <summary>
/// Where the frames' time goes: each frame split into the loop's steps, with the scopes code marks inside them
/// (<see cref="BeginSample"/>, <see cref="EndSample"/>), and the bytes allocated and collections per frame, for
/// the last <see cref="Capacity"/> frames, with the time native code spent in scripts by what it called them for
/// (<see cref="AddScriptTime"/>) and what the renderers drew (<see cref="AddDrawing"/>). Every buffer is made up
/// front: recording allocates nothing.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>The most scopes (steps and marked ones) a frame keeps; the rest of a busy frame is not recorded.</summary>
    public const int ScopesPerFrame = 256;

    private const int ScriptKinds = 3;

    private readonly int[] scopeName;
    private readonly long[] scopeStart;
    private readonly long[] scopeEnd;
    private readonly byte[] scopeDepth;
    private readonly int[] scopeCount;
    private readonly long[] frameStart;
    private readonly long[] frameEnd;
    private readonly long[] frameBytes;
    private readonly int[] frameCollections;
    private readonly long[] scriptTicks;
    private readonly int[] scriptCalls;
    private readonly FrameDrawing[] drawing;
    private readonly int[] openScopes = new int[32];
    private readonly List<string> names = [];
    private readonly Dictionary<string, int> nameIds = new(StringComparer.Ordinal);
    private int frame = -1;
    private int open;
    private int stepScope = -1;
    private long bytesAtStart;
    private int collectionsAtStart;

    public FrameProfiler(int capacity = 300)
    {
        Capacity = capacity;
        scopeName = new int[capacity * ScopesPerFrame];
        scopeStart = new long[capacity * ScopesPerFrame];
        scopeEnd = new long[capacity * ScopesPerFrame];
        scopeDepth = new byte[capacity * ScopesPerFrame];
        scopeCount = new int[capacity];
        frameStart = new long[capacity];
        frameEnd = new long[capacity];
        frameBytes = new long[capacity];
        frameCollections = new int[capacity];
        scriptTicks = new long[capacity * ScriptKinds];
        scriptCalls = new int[capacity * ScriptKinds];
        drawing = new FrameDrawing[capacity];
    }

    /// <summary>The profiler that marked scopes go to, or null when nothing is profiled.</summary>
    public static FrameProfiler? Current { get; set; }

    /// <summary>How many frames are kept.</summary>
    public int Capacity { get; }

    /// <summary>Frames recorded so far (the last <see cref="Capacity"/> are kept).</summary>
    public long FramesRecorded { get; private set; }

    /// <summary>Ticks per second of the timestamps.</summary>
    public static long Frequency => Stopwatch.Frequency;

    /// <summary>Starts a frame; its first step begins now.</summary>
    public void BeginFrame()
    {
        frame = (int)(FramesRecorded % Capacity);
        scopeCount[frame] = 0;
        Array.Clear(scriptTicks, frame * ScriptKinds, ScriptKinds);
        Array.Clear(scriptCalls, frame * ScriptKinds, ScriptKinds);
        drawing[frame] = default;
        open = 0;
        stepScope = -1;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        collectionsAtStart = GC.CollectionCount(0);
        // The first step begins at the frame's start: together the steps are the frame.
        frameStart[frame] = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the step under way and starts <paramref name="step"/>: the steps of a frame follow each other without a gap.</summary>
    public void Step(string step)
    {
        if (frame < 0)
        {
            return;
        }
        long now = stepScope < 0 && scopeCount[frame] == 0 ? frameStart[frame] : Stopwatch.GetTimestamp();
        CloseOpenScopes(now);
        if (stepScope >= 0)
        {
            scopeEnd[stepScope] = now;
        }
        stepScope = Add(step, now, 0);
    }

    /// <summary>Marks the start of a scope inside the step under way (scripts' own, for one).</summary>
    public void BeginSample(string name)
    {
        if (frame < 0 || open == openScopes.Length)
        {
            return;
        }
        int scope = Add(name, Stopwatch.GetTimestamp(), open + 1);
        openScopes[open++] = scope;
    }

    /// <summary>Ends the innermost scope begun with <see cref="BeginSample"/>; nothing when none is open.</summary>
    public void EndSample()
    {
        if (open == 0)
        {
            return;
        }
        int scope = openScopes[--open];
        if (scope >= 0)
        {
            scopeEnd[scope] = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Ends the frame and its last step.</summary>
    public void EndFrame()
    {
        if (frame < 0)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        CloseOpenScopes(now);
        if (stepScope >= 0)
        {
            scopeEnd[stepScope] = now;
        }
        frameEnd[frame] = now;
        frameBytes[frame] = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        frameCollections[frame] = GC.CollectionCount(0) - collectionsAtStart;
        FramesRecorded++;
        frame = -1;
    }

    /// <summary>
    /// How many finished frames can be read: the last <see cref="Capacity"/>, less the oldest while a frame is under
    /// way, since the frame being recorded takes its place in the ring.
    /// </summary>
    public int FramesKept => (int)Math.Min(FramesRecorded, frame >= 0 ? Capacity - 1 : Capacity);

    /// <summary>The kept frames, oldest first, as their index in the ring.</summary>
    public IEnumerable<int> KeptFrames()
    {
        long kept = FramesKept;
        for (long i = FramesRecorded - kept; i < FramesRecorded; i++)
        {
            yield return (int)(i % Capacity);
        }
    }

    /// <summary>The ring index of the frame recorded <paramref name="age"/> frames before the last (0 the last), or -1.</summary>
    public int FrameAgo(int age) =>
        age < 0 || age >= FramesKept ? -1 : (int)((FramesRecorded - 1 - age) % Capacity);

    /// <summary>How many scopes the frame kept.</summary>
    public int ScopeCount(int index) => scopeCount[index];

    /// <summary>The frame's scope by its position (the order scopes began): name, start, end and depth.</summary>
    public (string Name, long Start, long End, int Depth) ScopeAt(int index, int position)
    {
        int at = index * ScopesPerFrame + position;
        return (names[scopeName[at]], scopeStart[at], scopeEnd[at], scopeDepth[at]);
    }

    /// <summary>The frame's start and end timestamps, managed bytes allocated and gen-0 collections.</summary>
    public (long Start, long End, long Bytes, int Collections) Frame(int index) =>
        (frameStart[index], frameEnd[index], frameBytes[index], frameCollections[index]);

    /// <summary>The frame's scopes in the order they began: name, start, end and depth (0 for the loop's steps).</summary>
    public IEnumerable<(string Name, long Start, long End, int Depth)> Scopes(int index)
    {
        int first = index * ScopesPerFrame;
        for (int i = first; i < first + scopeCount[index]; i++)
        {
            yield return (names[scopeName[i]], scopeStart[i], scopeEnd[i], scopeDepth[i]);
        }
    }

    /// <summary>Time native code spent in a call into the scripts (counted once, at the outermost call), in the frame under way.</summary>
    public void AddScriptTime(ScriptTimeKind kind, long ticks)
    {
        if (frame < 0)
        {
            return;
        }
        int at = frame * ScriptKinds + (int)kind;
        scriptTicks[at] += ticks;
        scriptCalls[at]++;
    }

    /// <summary>The time the frame's calls into the scripts of that kind took, and how many there were.</summary>
    public (long Ticks, int Calls) ScriptTimeOf(int index, ScriptTimeKind kind)
    {
        int at = index * ScriptKinds + (int)kind;
        return (scriptTicks[at], scriptCalls[at]);
    }

    /// <summary>What a renderer drew in the frame under way; several renderers add up.</summary>
    public void AddDrawing(int drawCalls, int batches, long triangles, long textureBytes)
    {
        if (frame < 0)
        {
            return;
        }
        FrameDrawing d = drawing[frame];
        drawing[frame] = new FrameDrawing(d.DrawCalls + drawCalls, d.Batches + batches, d.Triangles + triangles, d.TextureBytes + textureBytes);
    }

    /// <summary>What the renderers drew in the frame.</summary>
    public FrameDrawing DrawingOf(int index) => drawing[index];

    // Scopes a script left open end with the step they began in, so every frame nests.
    private void CloseOpenScopes(long now)
    {
        while (open > 0)
        {
            int scope = openScopes[--open];
            if (scope >= 0)
            {
                scopeEnd[scope] = now;
            }
        }
    }

    private int Add(string name, long start, int depth)
    {
        int count = scopeCount[frame];
        if (count == ScopesPerFrame)
        {
            return -1;
        }
        if (!nameIds.TryGetValue(name, out int id))
        {
            id = names.Count;
            names.Add(name);
            nameIds.Add(name, id);
        }
        int at = frame * ScopesPerFrame + count;
        scopeName[at] = id;
        scopeStart[at] = start;
        scopeEnd[at] = start;
        scopeDepth[at] = (byte)Math.Min(depth, 255);
        scopeCount[frame] = count + 1;
        return at;
    }
}
