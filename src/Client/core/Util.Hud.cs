using ZanClient.HUD;
using Zanvoria.Engine;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>
    /// Asks the scripts (<c>Main.AddHudObject</c>) for the display object of a unit and gives it a
    /// <see cref="HUDObject"/>; none when the scripts give nothing or something that is not a scene object.
    /// </summary>
    public static HUDObject? AddHudObject(GameObject? gameObject)
    {
        object?[]? results = CallLuaMethod("AddHudObject", gameObject);
        if (results == null || results.Length == 0)
        {
            return null;
        }
        if (results[0] is not GameObject display || !display.IsAlive)
        {
            Log.Warning("AddHudObject: Main.AddHudObject gave no scene object for " + (gameObject?.name ?? "nil"));
            return null;
        }
        return display.GetComponent<HUDObject>() ?? display.AddComponent<HUDObject>();
    }

    /// <summary>Tells the scripts (<c>Main.RemoveHudObject</c>) to remove the display of the unit object so named.</summary>
    public static void RemoveHudObject(string name) => CallLuaMethod("RemoveHudObject", name);

    /// <summary>The scripts' floating-number template (<c>Main.GetFloatingTextPrefab</c>), or none.</summary>
    public static GameObject? GetFloatingTextPrefab()
    {
        object?[]? results = CallLuaMethod("GetFloatingTextPrefab");
        return results is { Length: > 0 } && results[0] is GameObject prefab && prefab.IsAlive ? prefab : null;
    }
}
