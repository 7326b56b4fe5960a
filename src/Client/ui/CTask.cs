namespace ZanClient.Component;

/// <summary>Runs work on the shared worker-thread pool, optionally after a delay; never on the frame thread.</summary>
public static class CTask
{
    public static void Queue(Action doFunc, Action? okFunc = null, int delayOrSleep = 0)
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (delayOrSleep > 0)
            {
                Thread.Sleep(delayOrSleep);
            }
            doFunc();
            okFunc?.Invoke();
        });
    }

    public static void QueueExpression(WaitCallback expression) => ThreadPool.QueueUserWorkItem(expression, null);
}
