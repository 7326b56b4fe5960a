namespace Zanvoria.Engine.UI;

/// <summary>
/// Opacity and input switches for a whole subtree. Alphas multiply down nested groups (up to a group that ignores
/// its parents); a group that does not block raycasts, or is not interactable, says so for everything under it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;

    /// <summary>The product of the enabled groups' alphas from <paramref name="from"/> up to the first group ignoring its parents.</summary>
    internal static float AlphaAt(Transform from)
    {
        float alpha = 1f;
        for (Transform? t = from; NextGroup(ref t) is { } group; t = t!.parent)
        {
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            if (group.ignoreParentGroups)
                break;
        }
        return alpha;
    }

    internal static bool BlocksRaycastsAt(Transform from)
    {
        for (Transform? t = from; NextGroup(ref t) is { } group; t = t!.parent)
        {
            if (!group.blocksRaycasts)
                return false;
            if (group.ignoreParentGroups)
                break;
        }
        return true;
    }

    internal static bool InteractableAt(Transform from)
    {
        for (Transform? t = from; NextGroup(ref t) is { } group; t = t!.parent)
        {
            if (!group.interactable)
                return false;
            if (group.ignoreParentGroups)
                break;
        }
        return true;
    }

    // Climbs from t to the nearest enabled group, leaving t on its object; a plain loop, as widgets ask every frame.
    private static CanvasGroup? NextGroup(ref Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group != null && group.isActiveAndEnabled)
                return group;
        }
        return null;
    }
}
