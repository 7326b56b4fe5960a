/*
 * Turns each storage call into a request on one queue and lets a single background thread do all
 * the SQLite work. The state methods serialize or deserialize outside that thread, pass Run a
 * delegate and await its task; Serve takes requests off the queue and Commit handles adjacent
 * writes. The connection and its reusable commands are shared and keep parameter values between
 * uses, so once the thread has started only queued work may touch them. Dispose closes the queue,
 * waits for the thread to drain it, and only then releases the connection.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orleans.Runtime;
using Orleans.Storage;

namespace Zanvoria.GameServer.Storage;

/// <summary>
/// Grain state in one SQLite file: a row per grain with its serialized state and an etag, so a write made from a
/// stale copy is refused instead of overwriting a newer one. One thread owns the connection and runs the requests
/// in the order they came; the writes that wait together are committed in one transaction, and each caller is
/// answered only once the transaction holding its write has committed.
/// </summary>
public sealed class SqliteGrainStorage : IGrainStorage, IDisposable
{
    // Enough writes to fill a transaction without keeping the first caller of a long queue waiting for the last.
    private const int MaxBatch = 256;

    private readonly Orleans.Serialization.Serializer serializer;
    private readonly BlockingCollection<Request> requests = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand insert;
    private readonly SqliteCommand update;
    private readonly SqliteCommand clear;
    private readonly Thread worker;

    public SqliteGrainStorage(string file, Orleans.Serialization.Serializer serializer)
    {
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        // With pooling on, disposing the connection could leave the file open.
        string connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        this.serializer = serializer;
        connection = new SqliteConnection(connectionString);
        connection.Open();
        // In WAL mode, NORMAL does not sync the log at each commit: a power cut can lose the
        // latest commits but does not corrupt the file. A lock held by another connection is
        // waited for up to 5 seconds.
        Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
        Execute("""
            CREATE TABLE IF NOT EXISTS grain_state (
              state_name TEXT NOT NULL,
              grain_id TEXT NOT NULL,
              etag INTEGER NOT NULL,
              payload BLOB NOT NULL,
              PRIMARY KEY (state_name, grain_id))
            """);
        read = Command("SELECT etag, payload FROM grain_state WHERE state_name = $s AND grain_id = $g", "$s", "$g");
        // A first write stores etag 1. If the row already exists, the statement changes 0 rows
        // instead of throwing, so one conflict does not fail the other writes in its transaction.
        insert = Command("INSERT INTO grain_state (state_name, grain_id, etag, payload) VALUES ($s, $g, 1, $p) ON CONFLICT DO NOTHING", "$s", "$g", "$p");
        // Compares and advances the etag in one statement: with 7 stored, a write carrying 7
        // stores 8, and one carrying 6 changes no row.
        update = Command("UPDATE grain_state SET etag = $e + 1, payload = $p WHERE state_name = $s AND grain_id = $g AND etag = $e", "$s", "$g", "$p", "$e");
        clear = Command("DELETE FROM grain_state WHERE state_name = $s AND grain_id = $g", "$s", "$g");
        // Started last, when the table and commands are ready, because from here on the connection
        // belongs to this thread.
        worker = new Thread(Serve) { IsBackground = true, Name = "grain store" };
        worker.Start();
    }

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // A null etag in the result means there is no row; the values are copied out before the
        // reader closes.
        var (etag, payload) = await Run<(long?, byte[]?)>(false, () =>
        {
            Bind(read, stateName, grainId);
            using var reader = read.ExecuteReader();
            return reader.Read() ? (reader.GetInt64(0), (byte[])reader.GetValue(1)) : (null, null);
        });
        if (etag is { } found)
        {
            grainState.ETag = found.ToString(CultureInfo.InvariantCulture);
            grainState.State = serializer.Deserialize<T>(payload!);
            grainState.RecordExists = true;
        }
        else
        {
            // The null etag makes the next write an insert. T needs a parameterless constructor
            // here and in ClearStateAsync.
            grainState.ETag = null;
            grainState.State = Activator.CreateInstance<T>();
            grainState.RecordExists = false;
        }
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // Serialized before queueing, so changes made to the state object while the write waits do
        // not reach the stored bytes.
        byte[] payload = serializer.SerializeToArray(grainState.State);
        long? current = grainState.ETag == null ? null : long.Parse(grainState.ETag, CultureInfo.InvariantCulture);
        bool written = await Run(true, () =>
        {
            SqliteCommand command = current == null ? insert : update;
            Bind(command, stateName, grainId);
            command.Parameters["$p"].Value = payload;
            if (current is { } etag)
            {
                command.Parameters["$e"].Value = etag;
            }
            // Zero rows means the etag was stale, or the row was already there for an insert. That
            // is a result and not an exception, so the rest of the batch still commits.
            return command.ExecuteNonQuery() == 1;
        });
        if (!written)
        {
            throw new InconsistentStateException($"The stored state of {grainId} changed since it was read", "unknown", grainState.ETag ?? "none");
        }
        // Repeats the SQL's arithmetic instead of reading the row back: null becomes 1, 7 becomes
        // 8.
        grainState.ETag = ((current ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        // The row count is ignored, so clearing a grain that has no row succeeds.
        await Run(true, () =>
        {
            Bind(clear, stateName, grainId);
            return clear.ExecuteNonQuery();
        });
        grainState.ETag = null;
        grainState.RecordExists = false;
        grainState.State = Activator.CreateInstance<T>();
    }

    public void Dispose()
    {
        if (requests.IsAddingCompleted)
        {
            return;
        }
        // Refuses new requests but keeps the queued ones, which Serve still runs, so callers
        // already waiting get their answers.
        requests.CompleteAdding();
        worker.Join();
        foreach (SqliteCommand command in new[] { read, insert, update, clear })
        {
            command.Dispose();
        }
        connection.Dispose();
        requests.Dispose();
    }

    /// <summary>
    /// Queues the work and returns a task that the worker completes. The writes flag decides
    /// whether the work joins a transaction, so work that changes rows must pass true.
    /// </summary>
    private Task<TResult> Run<TResult>(bool writes, Func<TResult> work)
    {
        var request = new Request<TResult>(writes, work);
        try
        {
            requests.Add(request);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteGrainStorage), "The grain store is closed");
        }
        return request.Done.Task;
    }

    // The connection's thread: a read runs on its own; writes queued one after another share a transaction.
    private void Serve()
    {
        var batch = new List<Request>();
        // Blocks while the queue is empty and returns false only once it is both closed and
        // drained, which ends the thread.
        while (requests.TryTake(out Request? first, Timeout.Infinite))
        {
            if (!first.Writes)
            {
                first.RunAlone();
                continue;
            }
            batch.Add(first);
            // Takes only what is already waiting, so a lone write commits at once.
            while (batch.Count < MaxBatch && requests.TryTake(out Request? next))
            {
                if (!next.Writes)
                {
                    // Committing first keeps the queue order: for write, write, read, write, the
                    // first two commit, the read sees them, and the last starts a new batch.
                    // Commit empties the list, so the check after the loop does not commit again.
                    Commit(batch);
                    next.RunAlone();
                    break;
                }
                batch.Add(next);
            }
            if (batch.Count > 0)
            {
                Commit(batch);
            }
        }
    }

    // Runs the writes in one transaction; their callers hear of them after the commit. When any statement or the
    // commit fails, nothing of the batch is kept and every caller in it is told so.
    private void Commit(List<Request> batch)
    {
        try
        {
            // IMMEDIATE takes the write lock now, so a busy database fails here, before any
            // request has run and with nothing to roll back.
            Execute("BEGIN IMMEDIATE");
            try
            {
                foreach (Request request in batch)
                {
                    request.Run();
                }
                Execute("COMMIT");
            }
            catch (Exception)
            {
                RollBack();
                throw;
            }
            batch.ForEach(r => r.Answer());
        }
        catch (Exception e)
        {
            batch.ForEach(r => r.Fail(e));
        }
        batch.Clear();
    }

    /// <summary>
    /// A failing rollback is swallowed so that callers receive the error that caused it.
    /// </summary>
    private void RollBack()
    {
        try
        {
            Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite has rolled the transaction back by itself already.
        }
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        return command;
    }

    /// <summary>
    /// Values from the previous request remain on the command, so they must be set before each
    /// execution; writes also set $p, and updates $e.
    /// </summary>
    private static void Bind(SqliteCommand command, string stateName, GrainId grainId)
    {
        command.Parameters["$s"].Value = stateName;
        command.Parameters["$g"].Value = grainId.ToString();
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The non-generic base lets one queue hold requests of different result types. Run and Answer
    /// are separate so that a result can be held back until the commit.
    /// </summary>
    private abstract class Request(bool writes)
    {
        public bool Writes { get; } = writes;

        public abstract void Run();

        public abstract void Answer();

        public abstract void Fail(Exception e);

        public void RunAlone()
        {
            try
            {
                Run();
                Answer();
            }
            catch (Exception e)
            {
                // Hands the error to the caller; if it escaped, it would end the worker thread.
                Fail(e);
            }
        }
    }

    private sealed class Request<TResult>(bool writes, Func<TResult> work) : Request(writes)
    {
        private TResult? result;

        /// <summary>
        /// Without this option, a caller's continuation could run on the worker thread and hold up
        /// the queue, or deadlock if it blocked on another storage call.
        /// </summary>
        public TaskCompletionSource<TResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run() => result = work();

        public override void Answer() => Done.TrySetResult(result!);

        public override void Fail(Exception e) => Done.TrySetException(e);
    }
}
