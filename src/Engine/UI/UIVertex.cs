using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>A vertex of a widget's mesh: position in the widget's local space, colour, texture coordinate (v up).</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    public static UIVertex simpleVert => new(Vector3.Zero, Color.white, Vector2.Zero);
}
