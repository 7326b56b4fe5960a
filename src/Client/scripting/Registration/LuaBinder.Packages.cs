/*
 * Registers the list view, its items, the rich-text label and the input field with the public
 * members they declare, plus the list view's helper functions.
 */
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>Group 10: the list view with its items, and the rich-text label and text input field.</summary>
public static partial class LuaBinder
{
    private static void BindPackages(LuaState lua)
    {
        Class(lua, typeof(ListView), "Zanvoria.Engine.UI.ListView").Declared();
        Class(lua, typeof(ListItem), "Zanvoria.Engine.UI.ListItem").Declared();
        // The helpers get a table of their own, so scripts call them through ListViewExtensions
        // and not as members of a list view.
        Class(lua, typeof(ZanClient.Extensions.ListViewExtensions), "ZanClient.Extensions.ListViewExtensions").Members("InitListView", "DestroyListView");
        Class(lua, typeof(RichTextLabel), "Zanvoria.Engine.UI.RichTextLabel").Declared();
        Class(lua, typeof(InputField), "Zanvoria.Engine.UI.InputField").Declared();
        Enumeration(lua, typeof(InputContentType), "Zanvoria.Engine.UI.InputContentType");
    }
}
