using ZanClient.Extensions;
using Zanvoria.Engine;

namespace ZanClient.View;

/// <summary>The carrier steps bullets and effects share: taken from their pool into the battle scene, then bound to their view.</summary>
internal static class BattleCarriers
{
    /// <summary>A carrier of the pool under <paramref name="battleScene"/> on the layer "Default", still inactive; none when the pool has none.</summary>
    public static GameObject? Take(string poolName, GameObject? battleScene)
    {
        GameObject? carrier = ManagementCenter.GetManager<Manager.ObjectManager>()?.Get(poolName);
        if (carrier == null)
        {
            return null;
        }
        if (battleScene != null)
        {
            carrier.transform.SetParent(battleScene.transform, false);
        }
        carrier.SetLayer("Default");
        return carrier;
    }

    /// <summary>Adds a fresh <see cref="ViewObject"/> to the carrier and binds the view to it.</summary>
    public static void Bind(GameObject carrier, IObjectView view) => carrier.AddComponent<ViewObject>().BindView(view);
}
