using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Platform;

/// <summary>
/// A simulated reward video on the phone overlay: a full-screen panel that counts the video down and
/// a close button. Watching to the end calls <see cref="Finished"/> once; the close button (usable at
/// any time, as a skip before the end) removes the panel and calls <see cref="Closed"/>.
/// </summary>
public sealed class RewardVideoPlayer : Zanvoria.Engine.Behaviour
{
    private Text? countdown;
    private Text? closeLabel;
    private float remaining;
    private int shownSeconds = -1;
    private bool finished;

    /// <summary>The video played to its end.</summary>
    public event Action? Finished;

    /// <summary>The player closed the ad.</summary>
    public event Action? Closed;

    /// <summary>Seconds of video left to watch.</summary>
    public float Remaining => remaining;

    public bool IsFinished => finished;

    /// <summary>The close button, for the player (and tests) to press.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Opens the panel for a video of <paramref name="seconds"/> from the network named <paramref name="network"/>.</summary>
    public static RewardVideoPlayer Open(string network, float seconds, bool muted)
    {
        PhoneServices phone = PhoneServices.Instance;
        var go = new GameObject("RewardVideo", typeof(RectTransform));
        go.transform.SetParent(phone.Overlay.transform, false);
        RectLayout.Fill((RectTransform)go.transform);
        var backdrop = go.AddComponent<Image>();
        backdrop.color = new Color(0f, 0f, 0f, 0.85f);

        var player = go.AddComponent<RewardVideoPlayer>();
        player.remaining = Math.Max(0f, seconds);
        Text title = PhoneServices.OverlayText("Title", go.transform, 36, TextAnchor.MiddleCenter);
        title.text = muted ? network + " (muted)" : network;
        title.rectTransform.anchorMin = new Vector2(0f, 0.55f);
        player.countdown = PhoneServices.OverlayText("Countdown", go.transform, 28, TextAnchor.MiddleCenter);
        player.countdown.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        player.CloseButton = player.AddCloseButton(go.transform);
        player.ShowRemaining();
        return player;
    }

    private Button AddCloseButton(Transform parent)
    {
        var go = new GameObject("Close", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = new Vector2(0.85f, 0.88f);
        rect.anchorMax = new Vector2(0.98f, 0.98f);
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        var background = go.AddComponent<Image>();
        background.color = new Color(0.3f, 0.3f, 0.3f, 0.9f);
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(Close);
        closeLabel = PhoneServices.OverlayText("Label", go.transform, 22, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>Removes the panel and reports the close; a second close does nothing.</summary>
    public void Close()
    {
        if (!gameObject.IsAlive || !gameObject.activeSelf)
        {
            return;
        }
        gameObject.SetActive(false);
        Destroy(gameObject);
        Closed?.Invoke();
    }

    protected override void Update()
    {
        if (finished)
        {
            return;
        }
        remaining = Math.Max(0f, remaining - Time.unscaledDeltaTime);
        if (remaining <= 0f)
        {
            finished = true;
            ShowRemaining();
            Finished?.Invoke();
            return;
        }
        ShowRemaining();
    }

    // Frame steps add up with rounding errors; a count that is a hair over a whole second shows that second.
    private int WholeSecondsLeft() => (int)Math.Ceiling(Math.Round(remaining, 3));

    // The texts change once a second, not every frame.
    private void ShowRemaining()
    {
        // A finished video shows its own texts, whatever count was on screen before.
        int seconds = finished ? int.MinValue : WholeSecondsLeft();
        if (seconds == shownSeconds)
        {
            return;
        }
        shownSeconds = seconds;
        if (countdown != null)
        {
            countdown.text = finished ? "Reward earned" : $"Reward in {seconds} s";
        }
        if (closeLabel != null)
        {
            closeLabel.text = finished ? "Close" : "Skip";
        }
    }
}
