namespace Zanvoria.Engine.Rendering;

/// <summary>A filled or outlined rectangle.</summary>
public sealed record RectCommand(Rect Rect, Color Color, bool Filled, float Thickness) : DrawCommand;
