namespace Zanvoria.Desktop;

/// <summary>
/// The local servers starting on a thread of their own while the client goes on with its own start; <see cref="Finish"/>
/// waits for them. Disposed before that, it waits and stops them, so no early return leaves them running.
/// </summary>
internal sealed class LocalServersStart : IDisposable
{
    private readonly Task<LocalServers?> started;
    private bool handedOut;

    private LocalServersStart(Func<LocalServers?> start)
    {
        started = Task.Factory.StartNew(start, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts <paramref name="start"/> (<see cref="LocalServers.Start"/> with its arguments) in the background.</summary>
    public static LocalServersStart Begin(Func<LocalServers?> start) => new(start);

    /// <summary>The started servers, now owned by the caller; null (the reason logged) as <see cref="LocalServers.Start"/> gives it.</summary>
    public LocalServers? Finish()
    {
        handedOut = true;
        return started.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (!handedOut)
        {
            handedOut = true;
            started.GetAwaiter().GetResult()?.Dispose();
        }
    }
}
