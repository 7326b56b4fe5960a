using System.Globalization;
using System.Numerics;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace ZanClient.HUD;

/// <summary>A damage number that pops up at a unit, rises for half a second and destroys itself.</summary>
public class FloatingText : GameBehaviour
{
    private RichTextLabel? textMesh;

    /// <summary>One number from the scripts' template at <paramref name="pos"/> raised by one unit; nothing without a template.</summary>
    public static void Create(GameObject? parent, Vector3 pos, int amount)
    {
        GameObject? prefab = Util.GetFloatingTextPrefab();
        if (!Exists(prefab))
        {
            return;
        }
        GameObject number = Instantiate(prefab!, pos + Vector3.UnitY, Quaternion.Identity);
        if (Exists(parent))
        {
            number.transform.SetParent(parent!.transform, true);
        }
        number.transform.localScale = Vector3.One;
        FloatingText text = number.GetComponent<FloatingText>() ?? number.AddComponent<FloatingText>();
        text.Setup(amount);
    }

    public void Setup(int damageAmount)
    {
        if (Exists(textMesh))
        {
            textMesh!.text = damageAmount.ToString(CultureInfo.InvariantCulture);
        }
        if (transform is RectTransform rect)
        {
            GameObject number = gameObject;
            rect.DOAnchorPosY(3f, 0.5f).SetEase(Ease.InBack).OnComplete(() => Destroy(number));
        }
    }

    protected override void OnAwake()
    {
        textMesh = transform.Find("Text")?.GetComponent<RichTextLabel>();
    }
}
