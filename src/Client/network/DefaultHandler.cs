namespace ZanClient.Handler;

/// <summary>The handler of native messages named "Default"; such messages carry nothing to act on.</summary>
public class DefaultHandler : BaseHandler
{
    public override void OnMessage(byte[] bytes)
    {
    }
}
