/*
 * Registers the widgets with the public members each type declares, then the event types and the
 * enumerations for images and fitting. Because inherited members are not repeated on a widget's
 * table, shared bases such as Graphic and Selectable are registered in their own right.
 */
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>The user-interface widgets, their bases and their events (part of group 2).</summary>
public static partial class LuaBinder
{
    private static void BindUI(LuaState lua)
    {
        Class(lua, typeof(UIBehaviour), "Zanvoria.Engine.UI.UIBehaviour").Declared();
        Class(lua, typeof(Graphic), "Zanvoria.Engine.UI.Graphic").Declared();
        Class(lua, typeof(MaskableGraphic), "Zanvoria.Engine.UI.MaskableGraphic").Declared();
        Class(lua, typeof(Selectable), "Zanvoria.Engine.UI.Selectable").Declared();
        Class(lua, typeof(Button), "Zanvoria.Engine.UI.Button").Declared();
        Class(lua, typeof(Toggle), "Zanvoria.Engine.UI.Toggle").Declared();
        Class(lua, typeof(Slider), "Zanvoria.Engine.UI.Slider").Declared();
        Class(lua, typeof(TextGraphic), "Zanvoria.Engine.UI.TextGraphic").Declared();
        Class(lua, typeof(Text), "Zanvoria.Engine.UI.Text").Declared();
        Class(lua, typeof(Image), "Zanvoria.Engine.UI.Image").Declared();
        Class(lua, typeof(ContentSizeFitter), "Zanvoria.Engine.UI.ContentSizeFitter").Declared();
        Class(lua, typeof(Canvas), "Zanvoria.Engine.UI.Canvas").Declared();
        Class(lua, typeof(UIEvent), "Zanvoria.Engine.UI.UIEvent").Declared();
        // Each closed form of the generic event is a separate native type and needs its own line
        // and name. The suffix stands in for the type argument, since UIEvent<bool> could not be
        // written as a Lua field name. An event with another argument type, say int, would need a
        // further line here.
        Class(lua, typeof(UIEvent<bool>), "Zanvoria.Engine.UI.UIEvent_bool").Declared();
        Class(lua, typeof(UIEvent<float>), "Zanvoria.Engine.UI.UIEvent_float").Declared();
        Class(lua, typeof(UIEvent<string>), "Zanvoria.Engine.UI.UIEvent_string").Declared();
        Enumeration(lua, typeof(ImageType), "Zanvoria.Engine.UI.ImageType");
        Enumeration(lua, typeof(FillMethod), "Zanvoria.Engine.UI.FillMethod");
        Enumeration(lua, typeof(FitMode), "Zanvoria.Engine.UI.FitMode");
    }
}
