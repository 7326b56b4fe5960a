/*
 * Keeps the byte arrays passed to OnMessage, in call order, for inspection.
 */
using ZanClient.Handler;

namespace Zanvoria.Client.Tests.Network;

internal sealed class RecordingHandler : BaseHandler
{
    public List<byte[]> Messages { get; } = new();

    public override void OnMessage(byte[] bytes) => Messages.Add(bytes);
}
