namespace ZanClient.Handler;

/// <summary>Handles one kind of native message, by the name it is registered under.</summary>
public abstract class BaseHandler : BaseBehaviour
{
    /// <param name="bytes">The message's Protocol Buffers encoding.</param>
    public abstract void OnMessage(byte[] bytes);
}
