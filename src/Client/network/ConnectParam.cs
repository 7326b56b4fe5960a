namespace ZanClient.Manager;

/// <summary>The script table and function of the pending connection, released after their one call.</summary>
public readonly record struct ConnectParam(object? luaClass, ConnectCallback? callFunc)
{
    /// <summary>Releases the script references: the table and the function's target where they are releasable.</summary>
    public void Release()
    {
        (luaClass as IDisposable)?.Dispose();
        (callFunc?.Target as IDisposable)?.Dispose();
    }
}
