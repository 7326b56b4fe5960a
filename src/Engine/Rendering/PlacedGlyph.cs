namespace Zanvoria.Engine.Rendering;

/// <summary>
/// One character placed by <see cref="TextLayout"/>: pen position on its baseline, in pixels from the top-left of the
/// text rectangle (y grows downwards), with the face that draws it (-1 when no face has it). A glyph with
/// <see cref="OwnColor"/> keeps <see cref="Color"/> (a colour tag's); the others are drawn in the text's tint, so a
/// text that fades or changes colour is not laid out again.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, int Face, float X, float Baseline, float Size, Color Color, bool Bold, bool OwnColor = false)
{
    /// <summary>The colour drawn: the glyph's own or <paramref name="tint"/>, with its alpha times <paramref name="alpha"/>.</summary>
    public Color DrawnColor(Color tint, float alpha)
    {
        Color c = OwnColor ? Color : tint;
        c.a *= alpha;
        return c;
    }
}
