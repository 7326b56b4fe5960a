using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>A text drawn from its layout, in <paramref name="Tint"/> (glyphs without a colour of their own) and with the alpha <paramref name="Alpha"/>.</summary>
public sealed record TextCommand(Font Font, string Text, Vector2 Origin, TextLayout Layout, Color Tint, float Alpha) : DrawCommand
{
    /// <summary>Colour of the first glyph as drawn, the whole text's colour unless rich-text tags change it.</summary>
    public Color Color => Layout.Glyphs.Count > 0 ? Layout.Glyphs[0].DrawnColor(Tint, Alpha) : default;
}
