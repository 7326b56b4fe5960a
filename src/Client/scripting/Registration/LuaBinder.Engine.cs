using System.Numerics;
using ZanClient.Scripting;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Shaders;
using Zanvoria.Engine.Web;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Group 2, in the order scripts see it: the binding's own helpers (callable makers, type lookup),
/// the tween library, the engine, and the base library's path utility. Each class is registered at
/// its C# full name ("Zanvoria.Engine.GameObject", "Zanvoria.Engine.UI.Button",
/// "System.Numerics.Vector3"), the rule the client's own classes follow, so scripts write a class the
/// way the engine's code names it and usually keep a local alias
/// (<c>local GameObject = Zanvoria.Engine.GameObject</c>). The client's helpers for scripts live
/// under "ZanClient.Scripting".
/// </summary>
public static partial class LuaBinder
{
    private static void BindEngine(LuaState lua)
    {
        BindCallables(lua);
        Class(lua, typeof(ScriptTypes), "ZanClient.Scripting.ScriptTypes").Members("Find");
        BindTweening(lua);
        BindObjectModel(lua);
        BindRuntime(lua);
        BindAssets(lua);
        BindValues(lua);
        BindUI(lua);
        Class(lua, typeof(ScriptPath), "System.IO.Path").Declared();
    }

    /// <summary>Scene objects, components, transforms and the script-component bases.</summary>
    private static void BindObjectModel(LuaState lua)
    {
        Class(lua, typeof(EngineObject), "Zanvoria.Engine.EngineObject").Declared();
        Class(lua, typeof(ScriptObjects), "ZanClient.Scripting.ScriptObjects").Declared();
        Class(lua, typeof(GameObject), "Zanvoria.Engine.GameObject").Declared();
        Class(lua, typeof(Zanvoria.Engine.Component), "Zanvoria.Engine.Component").Declared();
        Class(lua, typeof(Transform), "Zanvoria.Engine.Transform").Declared();
        Class(lua, typeof(RectTransform), "Zanvoria.Engine.RectTransform").Declared();
        Enumeration(lua, typeof(RectTransform.Axis), "Zanvoria.Engine.RectTransform.Axis");
        Class(lua, typeof(Zanvoria.Engine.Behaviour), "Zanvoria.Engine.Behaviour").Declared();
        Class(lua, typeof(Zanvoria.Engine.UI.CanvasGroup), "Zanvoria.Engine.UI.CanvasGroup").Declared();
    }

    /// <summary>Application, platform, time, screen and input queries; the log and the preference store.</summary>
    private static void BindRuntime(LuaState lua)
    {
        // The application's folders are the host's to set; scripts read them.
        Class(lua, typeof(Application), "Zanvoria.Engine.Application")
            .Declared("OverrideReachability", "DataPath", "PersistentDataPath", "StreamingAssetsPath")
            .Property("DataPath", readOnly: true)
            .Property("PersistentDataPath", readOnly: true)
            .Property("StreamingAssetsPath", readOnly: true);
        Enumeration(lua, typeof(RuntimePlatform), "Zanvoria.Engine.RuntimePlatform");
        Enumeration(lua, typeof(NetworkReachability), "Zanvoria.Engine.NetworkReachability");
        Class(lua, typeof(Time), "Zanvoria.Engine.Time").Declared();
        Class(lua, typeof(Screen), "Zanvoria.Engine.Screen").Declared();
        Class(lua, typeof(Zanvoria.Engine.Input.Input), "Zanvoria.Engine.Input.Input").Declared();
        Enumeration(lua, typeof(KeyCode), "Zanvoria.Engine.Input.KeyCode");
        Enumeration(lua, typeof(TouchPhase), "Zanvoria.Engine.Input.TouchPhase");
        Class(lua, typeof(Touch), "Zanvoria.Engine.Input.Touch").Members("fingerId", "position", "deltaPosition", "phase");
        Class(lua, typeof(Log), "Zanvoria.Engine.Log").Members("Info", "Warning", "Error", "Colored");
        Class(lua, typeof(Preferences), "Zanvoria.Engine.Preferences").Declared("FilePath");
        Class(lua, typeof(RectTransformUtility), "Zanvoria.Engine.RectTransformUtility").Declared();
        Class(lua, typeof(WebRequest), "Zanvoria.Engine.Web.WebRequest").Declared();
        Class(lua, typeof(DownloadHandler), "Zanvoria.Engine.Web.DownloadHandler").Declared();
        Enumeration(lua, typeof(WebRequestResult), "Zanvoria.Engine.Web.WebRequestResult");
    }

    /// <summary>Textures, sprites, shaders, renderers, cameras, audio and the built-in resource loader.</summary>
    private static void BindAssets(LuaState lua)
    {
        Class(lua, typeof(Texture2D), "Zanvoria.Engine.Rendering.Texture2D").Declared();
        Class(lua, typeof(Sprite), "Zanvoria.Engine.Rendering.Sprite").Declared();
        Class(lua, typeof(Shader), "Zanvoria.Engine.Shaders.Shader").Declared();
        Class(lua, typeof(Renderer), "Zanvoria.Engine.Rendering.Renderer").Declared();
        Class(lua, typeof(SpriteRenderer), "Zanvoria.Engine.Rendering.SpriteRenderer").Declared();
        Class(lua, typeof(Camera), "Zanvoria.Engine.Rendering.Camera").Declared();
        Class(lua, typeof(Zanvoria.Engine.Animation.Animator), "Zanvoria.Engine.Animation.Animator").Declared();
        Class(lua, typeof(Zanvoria.Engine.Animation.AnimatorStateInfo), "Zanvoria.Engine.Animation.AnimatorStateInfo").Declared();
        Class(lua, typeof(Zanvoria.Engine.Animation.AnimatorState), "Zanvoria.Engine.Animation.AnimatorState").Declared();
        Class(lua, typeof(AudioClip), "Zanvoria.Engine.Audio.AudioClip").Declared();
        Class(lua, typeof(AudioSource), "Zanvoria.Engine.Audio.AudioSource").Declared();
        Class(lua, typeof(Resources), "Zanvoria.Engine.Resources").Members("Load");
    }

    /// <summary>Vectors, rotations, colours, rectangles and the engine's maths.</summary>
    private static void BindValues(LuaState lua)
    {
        Class(lua, typeof(Vector2), "System.Numerics.Vector2").Members(
            "X", "Y", "Zero", "One", "UnitX", "UnitY", "Distance", "Lerp", "Normalize", "Dot", "Length",
            "Add", "Subtract", "Multiply", "Negate");
        Class(lua, typeof(Vector3), "System.Numerics.Vector3").Members(
            "X", "Y", "Z", "Zero", "One", "UnitX", "UnitY", "UnitZ", "Distance", "Lerp", "Normalize", "Dot", "Cross", "Length",
            "Add", "Subtract", "Multiply", "Negate");
        Class(lua, typeof(Quaternion), "System.Numerics.Quaternion").Constructor().Members(
            "X", "Y", "Z", "W", "Identity", "CreateFromAxisAngle", "CreateFromYawPitchRoll", "Inverse", "Normalize", "Slerp", "Lerp", "Multiply");
        Class(lua, typeof(ScriptValues), "ZanClient.Scripting.ScriptValues").Declared();
        Class(lua, typeof(Color), "Zanvoria.Engine.Color").Declared();
        Class(lua, typeof(Rect), "Zanvoria.Engine.Rect").Declared();
        Class(lua, typeof(Mathx), "Zanvoria.Engine.Mathx").Declared();
    }
}
