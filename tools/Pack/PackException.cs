namespace Zanvoria.Pack;

/// <summary>A source problem that stops the build; the message names the file and what is wrong.</summary>
public sealed class PackException(string message) : Exception(message);
