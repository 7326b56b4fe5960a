namespace ZanClient.Component;

/// <summary>Runs work on the shared worker-thread pool, optionally after a delay; never on the frame thread.</summary>
public static class CTask
{
    public static void Queue(Action doFunc, Action? okFunc = null, int delayOrSleep = 0)
    {
        if (delayOrSleep <= 0)
        {
            ThreadPool.QueueUserWorkItem(_ => Run(doFunc, okFunc));
            return;
        }
        // The delay holds no thread; the work then runs as a pool item of its own, where an error it raises
        // is not swallowed by a task.
        _ = Task.Delay(delayOrSleep).ContinueWith(
            _ => ThreadPool.QueueUserWorkItem(_ => Run(doFunc, okFunc)), TaskScheduler.Default);
    }

    public static void QueueExpression(WaitCallback expression) => ThreadPool.QueueUserWorkItem(expression, null);

    private static void Run(Action doFunc, Action? okFunc)
    {
        doFunc();
        okFunc?.Invoke();
    }
}
