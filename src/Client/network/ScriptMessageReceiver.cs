namespace ZanClient.Network;

/// <summary>Takes a script message: its name and its payload, which lies in the receive buffer only for the call.</summary>
internal delegate void ScriptMessageReceiver(string protoName, ReadOnlySpan<byte> payload);
