using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>The look of an immediate-mode label: font, size, alignment, wrapping and its normal-state colours.</summary>
public sealed class GUIStyle
{
    public GUIStyleState normal = new();

    public Font? font;

    /// <summary>Pixels; 0 uses 14.</summary>
    public int fontSize;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool wordWrap;

    public FontStyle fontStyle = FontStyle.Normal;
}
