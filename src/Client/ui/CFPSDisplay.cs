/*
 * Smooths the frame time in Update and draws its reciprocal as a label in OnGUI, with a style
 * built once in Awake.
 */
using System.Globalization;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>An on-screen frame-rate counter in the upper-left corner, averaged over about ten frames.</summary>
public class CFPSDisplay : Zanvoria.Engine.Behaviour, IImmediateGui
{
    private float deltaTime;
    private GUIStyle? mStyle;

    protected override void Awake() => mStyle = new GUIStyle
    {
        alignment = TextAnchor.UpperLeft,
        fontSize = 25,
        normal = { textColor = new Color(0f, 1f, 0f, 1f), background = null },
    };

    /// <summary>
    /// Moves a tenth of the way to the newest frame time: 0.020 followed by a 0.030 second frame
    /// gives 0.021.
    /// </summary>
    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    public void OnGUI()
    {
        var area = new Rect(0, 0, Screen.width, Screen.height * 2 / 100);
        string label = string.Format(CultureInfo.InvariantCulture, "   {0:0.} FPS", 1f / deltaTime);
        GUI.Label(area, label, mStyle);
    }
}
