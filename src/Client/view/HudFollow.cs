using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.HUD;

/// <summary>
/// Keeps a head-up display centred just above the drawn art of the unit object it is a child of, after every frame,
/// so it clears tall and small roles alike and follows the art's own moves.
/// </summary>
public class HudFollow : GameBehaviour
{
    /// <summary>World units between the top of the art and the display's pivot.</summary>
    public float margin = 0.15f;

    private Renderer? art;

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
        transform.position = new Vector3(unit.position.X, bounds.max.Y + margin, transform.position.Z);
    }
}
