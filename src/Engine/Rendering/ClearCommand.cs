namespace Zanvoria.Engine.Rendering;

/// <summary>The frame was cleared to a colour.</summary>
public sealed record ClearCommand(Color Color) : DrawCommand;
