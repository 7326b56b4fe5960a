namespace Zanvoria.Client.Tests.Network;

/// <summary>A test client connected to a scripted server, both pumped together; the update flag is on.</summary>
internal sealed class ConnectedPair : IDisposable
{
    public ConnectedPair()
    {
        Server = new ScriptedServer();
        Client = new TestClient();
        Client.Manager.isOnUpdate = true;
        Client.Connect(Server.Port);
        Poll.Until(() => Client.Callbacks.Calls.Count == 1 && Server.Peer != null, Pump, "the connection");
    }

    public ScriptedServer Server { get; }

    public TestClient Client { get; }

    public void Pump()
    {
        Server.Pump();
        Client.Frame();
    }

    /// <summary>Sends a well-formed script frame and waits until the scripts have it: everything sent before has been handled.</summary>
    public void SendMarkerAndWait(string marker = "Marker")
    {
        Server.Send(ScriptedServer.Frame(1, marker, new byte[] { 0x4D }));
        Poll.Until(() => Client.Scripts.Any(s => s.Name == marker), Pump, "the marker message " + marker);
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
