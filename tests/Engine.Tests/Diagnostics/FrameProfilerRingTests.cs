/*
 * Fills a three-slot FrameProfiler with finished frames, optionally leaves one more open, and
 * checks that the count, the lookup by age and the enumeration expose finished frames only.
 */
using Zanvoria.Engine.Diagnostics;

namespace Zanvoria.Engine.Tests.Diagnostics;

/// <summary>The ring of frames as a reader inside a frame sees it: the frame being recorded is never read as a finished one.</summary>
public sealed class FrameProfilerRingTests
{
    /// <summary>
    /// An open frame takes a slot once the ring is full: after 7 finished frames 3 are kept, or 2
    /// with another under way. After 2 finished there is still a free slot, so both stay.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 2)]
    [InlineData(2, true, 2)]
    [InlineData(3, false, 3)]
    [InlineData(3, true, 2)]
    [InlineData(7, false, 3)]
    [InlineData(7, true, 2)]
    public void OnlyFinishedFramesAreKept(int finished, bool oneUnderWay, int kept)
    {
        var profiler = new FrameProfiler(capacity: 3);
        for (int i = 0; i < finished; i++)
        {
            profiler.BeginFrame();
            profiler.Step("update");
            profiler.EndFrame();
        }
        if (oneUnderWay)
        {
            profiler.BeginFrame();
            profiler.Step("update");
        }

        Assert.Equal(kept, profiler.FramesKept);
        Assert.Equal(kept, profiler.KeptFrames().Count());
        // Valid ages run from 0 to kept - 1; the next one gives -1.
        Assert.Equal(-1, profiler.FrameAgo(kept));
        for (int age = 0; age < kept; age++)
        {
            var (start, end, _, _) = profiler.Frame(profiler.FrameAgo(age));
            Assert.True(end >= start, $"frame {age} ago ends at {end}, before its start at {start}");
        }
        foreach (int index in profiler.KeptFrames())
        {
            Assert.True(profiler.Frame(index).End >= profiler.Frame(index).Start);
        }
    }
}
