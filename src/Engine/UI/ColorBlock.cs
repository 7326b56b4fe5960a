/*
 * Holds one colour per interaction state as plain data; a graphic multiplies its own colour by the
 * tint applied to it, so white leaves it unchanged.
 */
namespace Zanvoria.Engine.UI;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>
    /// Built anew on each read, so changing a returned copy leaves later defaults intact; as a
    /// factor, 0.78 darkens a channel of 0.5 to 0.39.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
