/*
 * Builds the loading panel from a prefab on demand and lets callers change its texts and progress
 * bar while it is up. Open instantiates the prefab, places it under the scene's UI canvas and
 * stores the widgets it finds; the update methods write to those stored widgets, and Close drops
 * them with the panel. Callers share one object through Instance, which outlives the panels it
 * opens. Updates made before Open or after Close do nothing, because the widget fields are then
 * null.
 */
using ZanClient.Component;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace ZanClient.UI;

/// <summary>The loading screen: a panel with a status line, a detail line and a progress bar.</summary>
public class LoadingUI : BaseBehaviour
{
    private const string PanelPath = "Prefabs/UI/LoadingPanel";

    private static LoadingUI? _instance;

    private GameObject? gameObject;
    private CPrefabVar? mPrefabVar;
    private Text? txt_status;
    private Text? txt_desc;
    private Slider? slider_loadingBar;

    public static LoadingUI Instance() => _instance ??= new LoadingUI();

    /// <summary>Builds the panel under the canvas and then calls <paramref name="execOK"/>; without the template it returns at once.</summary>
    public void Open(Action? execOK)
    {
        GameObject? template = resMgr?.LoadResAsset<GameObject>(PanelPath);
        if (template == null)
        {
            return;
        }
        GameObject? canvas = GameObject.FindWithTag("UICanvas");
        if (canvas == null)
        {
            // On this path, as with a missing template, execOK is not invoked, so work chained on
            // it does not start.
            Log.Error("The loading panel needs a scene object tagged \"UICanvas\" to sit under; none was found.");
            return;
        }
        gameObject = Instantiate(template);
        gameObject.name = "LoadingPanel";
        gameObject.transform.SetParent(canvas.transform, false);
        gameObject.transform.localPosition = System.Numerics.Vector3.Zero;
        gameObject.transform.localScale = System.Numerics.Vector3.One;

        mPrefabVar = gameObject.GetComponent<CPrefabVar>();
        txt_status = mPrefabVar?.GetVar<Text>("txt_status", VarType.Text);
        txt_desc = mPrefabVar?.GetVar<Text>("txt_desc", VarType.Text);
        // Must follow the txt_desc lookup: while that field is null the call has no effect.
        UpdateLoadingDescText(string.Empty);
        slider_loadingBar = mPrefabVar?.GetVar<Slider>("slider_loadingBar", VarType.Slider);
        Log.Info("Loading panel opened");

        // Invoked last, so the callback can already update the texts and the bar.
        execOK?.Invoke();
    }

    public void UpdateLoadingProgress(float currValue, float maxValue)
    {
        // The panel may have been destroyed without Close, which leaves a non-null reference to a
        // dead widget; IsAlive catches that.
        if (slider_loadingBar != null && slider_loadingBar.IsAlive)
        {
            // Float division gives the filled fraction: 30 of 120 sets 0.25.
            slider_loadingBar.value = currValue / maxValue;
        }
    }

    public void UpdateLoadingText(string text)
    {
        if (txt_status != null && txt_status.IsAlive)
        {
            txt_status.text = text;
        }
    }

    public void UpdateLoadingDescText(string text)
    {
        if (txt_desc != null && txt_desc.IsAlive)
        {
            txt_desc.text = text;
        }
    }

    /// <summary>Releases the panel's fonts and textures and destroys it; nothing when no panel is open.</summary>
    public void Close()
    {
        if (gameObject == null || !gameObject.IsAlive)
        {
            return;
        }
        // Asset release needs the panel object, so it runs before Destroy.
        Util.UnloadAsset(gameObject);
        Destroy(gameObject);
        gameObject = null;
        mPrefabVar = null;
        txt_status = null;
        txt_desc = null;
        slider_loadingBar = null;
        Log.Info("Loading panel closed");
    }
}
