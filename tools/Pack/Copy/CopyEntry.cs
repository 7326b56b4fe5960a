namespace Zanvoria.Pack.Copy;

/// <summary>One copy of the settings: <paramref name="From"/> under the project root to <paramref name="To"/> under the destination root.</summary>
public sealed record CopyEntry(int Number, string From, string To);
