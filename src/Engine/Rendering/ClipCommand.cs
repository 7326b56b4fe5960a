namespace Zanvoria.Engine.Rendering;

/// <summary>Clip pushed (with its rectangle, already intersected) or popped (null).</summary>
public sealed record ClipCommand(Rect? Rect) : DrawCommand;
