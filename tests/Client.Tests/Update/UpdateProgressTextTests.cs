using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

public sealed class UpdateProgressTextTests
{
    private const long KB = 1024;
    private const long MB = 1024 * 1024;

    public static TheoryData<long, long, double?, string> Lines => new()
    {
        // Small updates in KB, not "0.00/0.00M".
        { 2458, 2458, null, "2.4 KB / 2.4 KB (100%)" },
        { 0, 500 * KB, null, "0.0 KB / 500.0 KB (0%)" },
        { 100 * KB, 500 * KB, 80 * KB, "100.0 KB / 500.0 KB (20%)  80.0 KB/s  剩余 0:05 · 0:05 left" },
        { MB, 3 * MB / 2, null, "1.00/1.50M (66%)" },
        { MB / 4, 7 * MB / 2, 2.5 * MB, "0.25/3.50M (7%)  2.50 MB/s  剩余 0:02 · 0:02 left" },
        { 10 * MB, 610 * MB, 100 * KB, "10.00/610.00M (1%)  100.0 KB/s  剩余 1:42:24 · 1:42:24 left" },
        // Rounded down: one byte short is not yet 100%.
        { 10 * MB - 1, 10 * MB, null, "10.00/10.00M (99%)" },
        // Nothing left: no speed or time left, however fast it went.
        { 3 * MB / 2, 3 * MB / 2, 5 * MB, "1.50/1.50M (100%)" },
        // An update of empty files only is all done.
        { 0, 0, null, "0.0 KB / 0.0 KB (100%)" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void SizesSpeedAndTimeLeft(long done, long total, double? rate, string expected) =>
        Assert.Equal(expected, UpdateProgress.Text(done, total, rate));

    [Fact]
    public void TheSpeedIsMeasuredOverTheLastSecondsOfWhatArrivedInThisStart()
    {
        var progress = new UpdateProgress(10 * MB);
        // 4 MB kept from an earlier start count as done, not as speed.
        Assert.Equal("4.00/10.00M (40%)", progress.Describe(4 * MB, 0, 0.0));
        Assert.Equal("4.10/10.00M (40%)", progress.Describe(4 * MB + 100 * KB, 100 * KB, 0.25));
        Assert.Equal("5.00/10.00M (50%)  1.00 MB/s  剩余 0:05 · 0:05 left", progress.Describe(5 * MB, MB, 1.0));
        // Seconds later a stall shows as a slower speed over the window, not the average since the start.
        Assert.Equal("5.00/10.00M (50%)", progress.Describe(5 * MB, MB, 10.0));
    }
}
