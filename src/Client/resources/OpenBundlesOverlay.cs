using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Manager;

/// <summary>
/// Developer mode's open-bundle report: F9 writes every open bundle, its reference count and who holds it to the log
/// and shows the same list over the game, refreshed while it is up; F9 again hides it.
/// </summary>
public class OpenBundlesOverlay : Zanvoria.Engine.Behaviour
{
    /// <summary>The key that shows and hides the report.</summary>
    public const KeyCode Key = KeyCode.F9;

    /// <summary>The report's first line, in the log and on screen.</summary>
    public const string Title = "Open bundles (F9)";

    private const float RefreshSeconds = 0.5f;

    /// <summary>The resource manager whose bundles are reported.</summary>
    public ResourceManager? Source { get; set; }

    private GameObject? panel;
    private Text? list;
    private float untilRefresh;

    /// <summary>Whether the report is on screen.</summary>
    public bool Showing => panel is { IsAlive: true } && panel.activeSelf;

    /// <summary>The text the report shows now.</summary>
    public string ReportText => list?.text ?? "";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key))
        {
            Toggle();
        }
        else if (Showing && (untilRefresh -= Time.unscaledDeltaTime) <= 0)
        {
            Refresh();
        }
    }

    /// <summary>Logs the report and shows it, or hides it when it is up.</summary>
    public void Toggle()
    {
        if (Showing)
        {
            panel!.SetActive(false);
            return;
        }
        IReadOnlyList<string> lines = Lines();
        Log.Info(Title + ":\n    " + string.Join("\n    ", lines));
        if (panel is not { IsAlive: true })
        {
            Build();
        }
        panel!.SetActive(true);
        Refresh(lines);
    }

    private IReadOnlyList<string> Lines() =>
        Source?.DescribeOpenBundles() ?? ["No resource manager to report on."];

    private void Refresh(IReadOnlyList<string>? lines = null)
    {
        untilRefresh = RefreshSeconds;
        list!.text = Title + ", " + Key + " again hides it\n" + string.Join("\n", lines ?? Lines());
    }

    // Its own canvas above every screen, kept across scene changes like the manager that owns it.
    private void Build()
    {
        panel = new GameObject("OpenBundlesOverlay", typeof(RectTransform));
        EngineObject.DontDestroyOnLoad(panel);
        var canvas = panel.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        var back = new GameObject("Back", typeof(RectTransform));
        back.transform.SetParent(panel.transform, false);
        RectLayout.Fill((RectTransform)back.transform, new Vector2(40, 60));
        var image = back.AddComponent<Image>();
        image.color = new Color(0.04f, 0.05f, 0.08f, 0.88f);
        image.raycastTarget = false;
        var textObject = new GameObject("List", typeof(RectTransform));
        textObject.transform.SetParent(back.transform, false);
        RectLayout.Fill((RectTransform)textObject.transform, new Vector2(20, 16));
        list = textObject.AddComponent<Text>();
        list.fontSize = 16;
        list.color = new Color(0.86f, 0.92f, 1f);
        list.supportRichText = false;
        list.raycastTarget = false;
    }
}
