using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.HUD;

/// <summary>
/// Keeps a head-up display centred just above the drawn art of the unit object it is a child of, checked after every
/// frame, so it clears tall and small roles alike.
/// </summary>
public class HudFollow : GameBehaviour
{
    /// <summary>World units between the top of the art and the display's pivot.</summary>
    public float margin = 0.15f;

    private Renderer? art;
    private float top = float.NegativeInfinity;

    protected override void OnLateUpdate()
    {
        Transform? unit = transform.parent;
        if (unit == null)
        {
            return;
        }
        if (!Exists(art) || !art!.transform.IsChildOf(unit))
        {
            art = unit.gameObject.GetComponentInChildren<Renderer>();
            top = float.NegativeInfinity;
            if (art == null)
            {
                return;
            }
        }
        Bounds bounds = art.bounds;
        if (bounds.size == Vector3.Zero)
        {
            return;
        }
        // The display rises with the art's highest top so far, relative to the unit, and never sinks with a bob:
        // a still display is easier to read and is not laid out again every frame.
        float artTop = bounds.max.Y - unit.position.Y;
        if (artTop > top)
        {
            top = artTop;
            transform.localPosition = new Vector3(0f, top + margin, transform.localPosition.Z);
        }
    }
}
