namespace Zanvoria.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No complete answer: no connection, unknown host, time-out, a body cut short, a file that cannot be read, or an abort.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be stored (for example the target file cannot be written).</summary>
    DataProcessingError,
}
