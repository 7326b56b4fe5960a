namespace Zanvoria.Engine.Rendering;

/// <summary>
/// One character placed by <see cref="TextLayout"/>: pen position on its baseline, in pixels from the top-left of the
/// text rectangle (y grows downwards), with the face that draws it (-1 when no face has it).
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, int Face, float X, float Baseline, float Size, Color Color, bool Bold);
