namespace Zanvoria.Engine.UI;

/// <summary>
/// A behaviour that draws immediate-mode controls (<see cref="GUI.Label"/>) in the user-interface pass, after the
/// canvases, once per frame while it is enabled.
/// </summary>
public interface IImmediateGui
{
    void OnGUI();
}
