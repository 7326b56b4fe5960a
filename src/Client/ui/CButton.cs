using ZanClient.Manager;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>A button that plays the click sound on every click.</summary>
public class CButton : Button
{
    private const string ClickSound = "Audios/20001";

    /// <summary>Set by the templates; every click plays the same sound whatever it says.</summary>
    public SoundType btnSoundType;

    protected override void Awake()
    {
        base.Awake();
        onClick.AddListener(OnClickSound);
    }

    protected override void OnDestroy()
    {
        onClick.RemoveListener(OnClickSound);
        base.OnDestroy();
    }

    // Whether the effect is heard is the sound manager's call (the player's sound switch).
    private void OnClickSound() => ManagementCenter.GetManager<SoundManager>()?.Play(ClickSound);
}
