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

    /// <summary>
    /// The world x range the display covers: its bars, and its name where the name is wider than they are.
    /// </summary>
    public (float Left, float Right) WorldSpan()
    {
        if (transform is not RectTransform display)
        {
            return (transform.position.X, transform.position.X);
        }
        Rect bars = display.GetWorldRect();
        float left = bars.x, right = bars.xMax;
        if (Exists(nameText) && !string.IsNullOrEmpty(nameText!.text))
        {
            float half = nameText.preferredWidth * MathF.Abs(nameText.transform.lossyScale.X) / 2;
            left = MathF.Min(left, bars.center.X - half);
            right = MathF.Max(right, bars.center.X + half);
        }
        return (left, right);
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
