using Zanvoria.Engine;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Extensions;

/// <summary>List views whose rows a script makes: the script function returns the row for each item index.</summary>
public static class ListViewExtensions
{
    /// <summary>Starts the list with <paramref name="num"/> items; row i is what <paramref name="onUpdate"/>(self, i) returns.</summary>
    public static void InitListView(this ListView? view, LuaTable? self, int num, LuaFunction? onUpdate)
    {
        if (!EngineObject.Exists(view))
        {
            return;
        }
        view!.InitListView(num, (_, index) =>
        {
            // Once the scripts have let go of the function (DestroyListView) the list has no more rows to show.
            if (onUpdate == null || !onUpdate.IsAlive)
            {
                return null;
            }
            object?[] results = onUpdate.Call(self, index);
            return results.Length > 0 ? results[0] as ListItem : null;
        });
    }

    /// <summary>Releases the script table and function given to <see cref="InitListView"/>; the list view itself is left as it is.</summary>
    public static void DestroyListView(this ListView? view, LuaTable? self, LuaFunction? onUpdate)
    {
        if (self != null && self.IsAlive)
        {
            self.Dispose();
        }
        if (onUpdate != null && onUpdate.IsAlive)
        {
            onUpdate.Dispose();
        }
    }
}
