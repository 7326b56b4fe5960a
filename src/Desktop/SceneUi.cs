using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop;

/// <summary>
/// The few pieces the developer scenes are drawn with: a camera, one canvas, boxes and labels placed in canvas pixels
/// from the middle of the 1280x720 reference screen (y up).
/// </summary>
internal static class SceneUi
{
    public static readonly Color Background = new(0.10f, 0.12f, 0.17f);
    public static readonly Color TextColour = new(0.90f, 0.92f, 0.96f);
    public static readonly Color Dim = new(0.60f, 0.65f, 0.74f);

    /// <summary>A camera that clears to the scenes' background and a canvas over it; gives the canvas.</summary>
    public static GameObject CameraAndCanvas()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = Background;
        var canvas = new GameObject("UICanvas", typeof(RectTransform)) { tag = "UICanvas" };
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    public static Image Box(GameObject parent, Vector2 at, Vector2 size, Color colour)
    {
        var image = Place(parent, "Box", at, size).AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string text, Vector2 at, Vector2 size, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var label = Place(parent, "Label", at, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = colour ?? TextColour;
        label.supportRichText = false;
        label.raycastTarget = false;
        return label;
    }

    private static GameObject Place(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent.transform, false);
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return go;
    }
}
