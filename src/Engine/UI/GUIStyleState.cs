using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>How a <see cref="GUIStyle"/> looks in its normal state: text colour and an optional background picture.</summary>
public sealed class GUIStyleState
{
    public Color textColor = Color.black;

    public Texture2D? background;
}
