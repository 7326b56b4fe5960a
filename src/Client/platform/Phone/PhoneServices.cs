using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Platform;

/// <summary>
/// The desktop's stand-in for the phone's services: a persistent scene object "PhoneServices" whose
/// frame hook delivers the services' events on the frame thread after their delays (in real seconds,
/// so a paused game still sees its ad play), and whose overlay canvas shows ads and short notices.
/// </summary>
public sealed class PhoneServices : Zanvoria.Engine.Behaviour
{
    private const int OverlaySortingOrder = 30000;

    private static PhoneServices? current;

    private readonly List<(double At, Action Deliver)> pending = new();
    private readonly List<Action> due = new();
    private double clock;
    private Canvas? overlay;
    private Text? toastText;
    private double toastUntil;

    /// <summary>The live instance, made on first use (again after a scene world has gone).</summary>
    public static PhoneServices Instance
    {
        get
        {
            if (current == null || !current.IsAlive)
            {
                var host = new GameObject("PhoneServices");
                DontDestroyOnLoad(host);
                current = host.AddComponent<PhoneServices>();
            }
            return current;
        }
    }

    /// <summary>The notice on screen, or null.</summary>
    public string? ToastText => toastText != null && toastText.gameObject.activeSelf ? toastText.text : null;

    /// <summary>Delivers <paramref name="deliver"/> on the frame thread once <paramref name="delaySeconds"/> have passed; zero means the next frame.</summary>
    public void Post(float delaySeconds, Action deliver) => pending.Add((clock + Math.Max(0f, delaySeconds), deliver));

    /// <summary>Shows a short on-screen notice for the configured time, replacing one already up.</summary>
    public void ShowToast(string text)
    {
        if (toastText == null || !toastText.IsAlive)
        {
            toastText = OverlayText("Toast", Overlay.transform, 26, TextAnchor.MiddleCenter);
            var rect = toastText.rectTransform;
            rect.anchorMin = new Vector2(0.2f, 0.08f);
            rect.anchorMax = new Vector2(0.8f, 0.16f);
        }
        toastText.text = text;
        toastText.gameObject.SetActive(true);
        toastText.transform.SetAsLastSibling();
        toastUntil = clock + PlatformSettings.Current.toastSeconds;
    }

    /// <summary>The full-screen canvas over every screen of the game.</summary>
    public Canvas Overlay
    {
        get
        {
            if (overlay == null || !overlay.IsAlive)
            {
                var go = new GameObject("PhoneOverlay", typeof(RectTransform));
                go.transform.SetParent(transform, false);
                overlay = go.AddComponent<Canvas>();
                overlay.sortingOrder = OverlaySortingOrder;
            }
            return overlay;
        }
    }

    /// <summary>A text under <paramref name="parent"/>, stretched over it, in the default font.</summary>
    internal static Text OverlayText(string name, Transform parent, int size, TextAnchor alignment)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        RectLayout.Fill((RectTransform)go.transform);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        if (toastText != null && toastText.IsAlive && toastText.gameObject.activeSelf && clock >= toastUntil)
        {
            toastText.gameObject.SetActive(false);
        }
        // Events posted while delivering wait for a later pass, so a chain of zero delays still takes a frame each.
        due.Clear();
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].At <= clock)
            {
                due.Add(pending[i].Deliver);
            }
            else
            {
                pending[kept++] = pending[i];
            }
        }
        pending.RemoveRange(kept, pending.Count - kept);
        foreach (Action deliver in due)
        {
            // One failing receiver must not swallow the events queued behind it.
            try
            {
                deliver();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Phone service event");
            }
        }
    }
}
