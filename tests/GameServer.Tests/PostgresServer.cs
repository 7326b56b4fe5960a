/*
 * Sets up a throwaway database server for tests: it creates a data folder, starts the server
 * process on it and returns from the constructor once the zanvoria database exists. Callers then
 * take a connection string and dispose the object at the end, which kills the process before
 * deleting its files. Commands go through one helper that switches user when the tests run as
 * root.
 */
using System.Diagnostics;
using Npgsql;

namespace Zanvoria.GameServer.Tests;

/// <summary>
/// A PostgreSQL server of the test's own: initdb into a temporary folder, listening on a free loopback port,
/// stopped and removed on dispose. As root it runs as the "postgres" user the Debian package makes.
/// </summary>
internal sealed class PostgresServer : IDisposable
{
    private readonly string folder;
    private readonly Process server;

    public PostgresServer()
    {
        // Takes the greatest bin path in text order. Max gives null when there are no strings,
        // which is what leads to the exception.
        string bin = Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(Directory.Exists).Max()
                     ?? throw new InvalidOperationException("PostgreSQL is not installed (scripts/deps.sh test installs it)");
        folder = Directory.CreateTempSubdirectory("zv-postgres-").FullName;
        bool root = Environment.UserName == "root";
        if (root)
        {
            // The temporary folder belongs to root, and the postgres user must be able to write
            // the data and the socket there. The chown itself needs root, so it is run without the
            // switch of user.
            Run(Command(false, "chown", "postgres", folder));
        }
        Port = FreePort.Tcp();
        // Trust authentication is why the connection string carries no password. The user named
        // here is the one it logs in as.
        Run(Command(root, Path.Combine(bin, "initdb"), "-D", Path.Combine(folder, "data"), "-U", "zanvoria", "--auth=trust", "-E", "UTF8"));
        // The socket goes into the test's own folder instead of the system's. Turning fsync off
        // gives up crash safety for speed, which is acceptable for data deleted on dispose.
        server = Process.Start(Command(root, Path.Combine(bin, "postgres"), "-D", Path.Combine(folder, "data"), "-p", Port.ToString(), "-k", folder,
            "-c", "listen_addresses=127.0.0.1", "-c", "fsync=off", "-c", "max_connections=300"))!;
        // Nobody uses these lines, but the redirected pipes must be drained or the server would
        // block once one filled up.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // The server needs a moment before it accepts connections, so failures are retried
            // every 100 ms. After 30 seconds, or once the process has exited, the filter no longer
            // matches and the exception leaves the constructor. The first connection goes to the
            // postgres database because zanvoria does not exist yet.
            try
            {
                using var connection = new NpgsqlConnection(ConnectionString("postgres"));
                connection.Open();
                using var create = new NpgsqlCommand("CREATE DATABASE zanvoria", connection);
                create.ExecuteNonQuery();
                break;
            }
            catch (NpgsqlException) when (clock.Elapsed < TimeSpan.FromSeconds(30) && !server.HasExited)
            {
                Thread.Sleep(100);
            }
        }
    }

    public int Port { get; }

    /// <summary>
    /// Each distinct string has its own pool in a process. At 50 connections a pool, six full ones
    /// reach the server's limit of 300.
    /// </summary>
    public string ConnectionString(string database = "zanvoria") =>
        $"Host=127.0.0.1;Port={Port};Username=zanvoria;Database={database};Pooling=true;Maximum Pool Size=50";

    public void Dispose()
    {
        if (!server.HasExited)
        {
            // As root the process started is runuser and the database server runs beneath it, so
            // the whole tree has to be killed.
            server.Kill(entireProcessTree: true);
            server.WaitForExit(10_000);
        }
        server.Dispose();
        // Pooled connections still point at the dead server. This clears every Npgsql pool in the
        // test process, not just this server's.
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temporary folder's own clean-up.
        }
    }

    // The server refuses to run as root, so as root it runs as the package's "postgres" user.
    private static ProcessStartInfo Command(bool root, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(root ? "runuser" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (root)
        {
            // The "--" ends runuser's own options, so that ones such as -D reach the program.
            foreach (string a in (string[])["-u", "postgres", "--", program])
            {
                start.ArgumentList.Add(a);
            }
        }
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    private static void Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is read here. Reading one after the other
        // could deadlock when the program fills the pipe nobody is reading.
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(60_000);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed: {output}{error.GetAwaiter().GetResult()}");
        }
    }
}
