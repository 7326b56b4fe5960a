using System.Globalization;

namespace ZanClient.Manager;

/// <summary>
/// The loading panel's detail line during downloads: bytes done of the total ("1.25/3.50M"; in KB below a
/// megabyte, where two decimals of a megabyte would show nothing done of nothing) with the share done, then the
/// speed over the last few seconds and the time left at that speed, in Chinese and in English.
/// </summary>
internal sealed class UpdateProgress
{
    private const double MiB = 1024 * 1024;

    // Long enough to smooth the bursts of parallel downloads, short enough to follow a change of network.
    private const double WindowSeconds = 3;

    // A speed measured over less than this would jump about too much to be worth showing.
    private const double ShortestWindow = 0.5;

    private readonly long totalBytes;
    private readonly Queue<(double Seconds, long Bytes)> samples = new();

    public UpdateProgress(long totalBytes) => this.totalBytes = totalBytes;

    /// <summary>
    /// The line for <paramref name="doneBytes"/> of the total, where <paramref name="receivedBytes"/> counts only what
    /// arrived in this start (bytes kept from an earlier start are done but were not fetched at today's speed).
    /// </summary>
    public string Describe(long doneBytes, long receivedBytes, double nowSeconds)
    {
        samples.Enqueue((nowSeconds, receivedBytes));
        while (samples.Count > 2 && nowSeconds - samples.Peek().Seconds > WindowSeconds)
        {
            samples.Dequeue();
        }
        (double since, long then) = samples.Peek();
        double span = nowSeconds - since;
        double? rate = span >= ShortestWindow && receivedBytes > then ? (receivedBytes - then) / span : null;
        return Text(doneBytes, totalBytes, rate);
    }

    /// <summary>The detail line; speed and time left only while bytes remain and a speed is known.</summary>
    public static string Text(long doneBytes, long totalBytes, double? bytesPerSecond)
    {
        string sizes = (totalBytes >= MiB
            ? Format(doneBytes / MiB, "F2") + "/" + Format(totalBytes / MiB, "F2") + "M"
            : Format(doneBytes / 1024.0, "0.0") + " KB / " + Format(totalBytes / 1024.0, "0.0") + " KB") + " " + Percent(doneBytes, totalBytes);
        if (bytesPerSecond is not double rate || rate <= 0 || doneBytes >= totalBytes)
        {
            return sizes;
        }
        string speed = Size((long)rate) + "/s";
        string left = Duration((totalBytes - doneBytes) / rate);
        return sizes + "  " + speed + "  剩余 " + left + " · " + left + " left";
    }

    /// <summary>Files done of the total with the share done: "12/48 (25%)".</summary>
    public static string Count(long done, long total) =>
        done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + " " + Percent(done, total);

    // Rounded down, so 100% shows only when everything is done; nothing to do is all done.
    private static string Percent(long done, long total) =>
        "(" + (total <= 0 ? 100 : Math.Clamp(done * 100 / total, 0, 100)).ToString(CultureInfo.InvariantCulture) + "%)";

    /// <summary>A byte count as people read it: "512.0 KB" below a megabyte, "12.34 MB" from there.</summary>
    public static string Size(long bytes) =>
        bytes >= MiB ? Format(bytes / MiB, "F2") + " MB" : Format(bytes / 1024.0, "0.0") + " KB";

    private static string Duration(double seconds)
    {
        var time = TimeSpan.FromSeconds(Math.Ceiling(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2)));
        return time.TotalHours >= 1
            ? ((long)time.TotalHours).ToString(CultureInfo.InvariantCulture) + time.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture)
            : ((long)time.TotalMinutes).ToString(CultureInfo.InvariantCulture) + time.ToString(@"\:ss", CultureInfo.InvariantCulture);
    }

    private static string Format(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
