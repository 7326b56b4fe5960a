/*
 * Checks a log writer that queues lines for a stream: lines from several threads must all arrive
 * by the time it is disposed, and a stream that fails must not bring down the code that logs. The
 * first test reads the stream back, the second uses a stream whose writes throw.
 */
using System.Text;
using Zanvoria.GameServer.Operations;

namespace Zanvoria.GameServer.Tests;

public class QueuedLineWriterTests
{
    [Fact]
    public void Lines_from_many_threads_are_all_written_each_thread_s_in_its_order_by_the_time_it_is_disposed()
    {
        var stream = new MemoryStream();
        using (var log = new QueuedLineWriter(stream))
        {
            Parallel.For(0, 4, thread =>
            {
                for (int i = 0; i < 2000; i++)
                {
                    log.WriteLine($"{thread} {i}");
                }
            });
        }
        // The bytes are read after the using block because disposal is what guarantees the queue
        // is written out. ToArray works on a closed MemoryStream.
        string[] lines = Encoding.UTF8.GetString(stream.ToArray()).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8000, lines.Length);
        foreach (var thread in lines.Select(l => l.Split(' ')).GroupBy(p => p[0]))
        {
            // Lines of different threads may mix freely, but within one thread the numbers must
            // run from 0 to 1999 without a gap or swap.
            Assert.Equal(Enumerable.Range(0, 2000), thread.Select(p => int.Parse(p[1])));
        }
    }

    [Fact]
    public void A_log_reader_that_went_away_stops_the_lines_not_the_server()
    {
        var log = new QueuedLineWriter(new GoneReader());
        log.WriteLine("first");
        log.WriteLine("second");
        // There is nothing to assert: the test passes if neither this call nor the line written
        // after it throws.
        log.Dispose();
        log.WriteLine("after the end");
    }

    // A pipe whose reader has closed it.
    private sealed class GoneReader : MemoryStream
    {
        /// <summary>
        /// Both overloads fail, so it does not matter which one the writer uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("Broken pipe");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("Broken pipe");
    }
}
