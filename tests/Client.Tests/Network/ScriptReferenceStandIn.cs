using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Network;

/// <summary>Stands in for a script table or function reference: counts its calls and its releases.</summary>
internal sealed class ScriptReferenceStandIn : IDisposable
{
    public List<(object? Table, string? Reason)> Calls { get; } = new();

    public int Releases { get; private set; }

    public ConnectCallback Function => Invoke;

    public void Dispose() => Releases++;

    private void Invoke(object? table, string? reason) => Calls.Add((table, reason));
}
