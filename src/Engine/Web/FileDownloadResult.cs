namespace Zanvoria.Engine.Web;

/// <summary>How a <see cref="FileDownload"/> ended: the outcome, the HTTP status (0 without an answer), the error text and the file's hash.</summary>
/// <param name="result">Success, or the kind of failure, as for <see cref="WebRequest"/>.</param>
/// <param name="responseCode">The HTTP status, 200 for a local file that was read, 0 without an answer.</param>
/// <param name="error">Why it failed, in the words of <see cref="WebRequest.error"/>; null on success.</param>
/// <param name="hash">On success, the hash of the whole file when one was asked for; otherwise null.</param>
public sealed record FileDownloadResult(WebRequestResult result, long responseCode, string? error, byte[]? hash)
{
    public bool isSuccess => result == WebRequestResult.Success;
}
