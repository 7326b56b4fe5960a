using ZanClient.Data;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace ZanClient.HUD;

/// <summary>A unit's head-up display over the display object the scripts made: the name in its side's colour and a health bar.</summary>
public class HUDObject : GameBehaviour
{
    private static readonly Color HeroColor = Color.FromBytes(255, 227, 0, 255);
    private static readonly Color EnemyColor = Color.FromBytes(255, 0, 0, 255);

    private Text? nameText;
    private Image? heathBar;

    public void InitHud(string nick, NpcType type)
    {
        Color sideColor = type == NpcType.Hero ? HeroColor : EnemyColor;
        nameText = transform.Find("NameText")?.GetComponent<Text>();
        if (nameText != null)
        {
            nameText.text = nick;
            nameText.color = sideColor;
        }
        heathBar = transform.Find("HealthBar/Fill Area")?.GetComponent<Image>();
        if (type == NpcType.Enemy && heathBar != null)
        {
            heathBar.color = EnemyColor;
        }
    }

    /// <summary>0 = empty, 1 = full; nothing happens without the bar child.</summary>
    public void SetHealthBarValue(float value)
    {
        if (Exists(heathBar))
        {
            heathBar!.fillAmount = value;
        }
    }
}
