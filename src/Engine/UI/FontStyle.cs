namespace Zanvoria.Engine.UI;

/// <summary>The style a whole text is drawn in; faces have no italic cut here, so italic shows upright.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
