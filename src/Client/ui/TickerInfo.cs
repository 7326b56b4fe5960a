namespace ZanClient.Component;

/// <summary>A one-shot callback that fires after a number of updates.</summary>
public class TickerInfo
{
    public uint typeId;
    public uint frameCount;
    public uint refCount;
    public object? param;
    public Action<uint, object?> action = null!;
}
