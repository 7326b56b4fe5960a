using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>A text drawn from its layout.</summary>
public sealed record TextCommand(Font Font, string Text, Vector2 Origin, TextLayout Layout) : DrawCommand
{
    /// <summary>Colour of the first glyph, the whole text's colour unless rich-text tags change it.</summary>
    public Color Color => Layout.Glyphs.Count > 0 ? Layout.Glyphs[0].Color : default;
}
