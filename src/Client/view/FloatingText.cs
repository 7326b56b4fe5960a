using System.Globalization;
using System.Numerics;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace ZanClient.HUD;

/// <summary>
/// A damage number that pops up at a unit's head, rises a little for half a second and leaves the screen. Numbers made by
/// <see cref="Create"/> are kept, hidden, once they have risen, and the next hit shows one of them again rather than
/// copying the template: a battle's numbers then cost no new objects, and each one's rise reuses its callbacks.
/// </summary>
public class FloatingText : GameBehaviour
{
    // Hidden numbers by the template they were copied from.
    private static readonly Dictionary<GameObject, Stack<FloatingText>> Idle = new();

    /// <summary>How far a number rises from where it popped up, in world units: it stays over its own unit.</summary>
    public const float Rise = 0.3f;

    private RichTextLabel? textMesh;
    private GameObject? template;
    private Func<float>? readY;
    private Action<float>? writeY;
    private Action? risen;

    /// <summary>One number from the scripts' template at <paramref name="pos"/>; nothing without a template.</summary>
    public static void Create(GameObject? parent, Vector3 pos, int amount)
    {
        GameObject? prefab = Util.GetFloatingTextPrefab();
        if (!Exists(prefab))
        {
            return;
        }
        FloatingText? text = TakeIdle(prefab!);
        GameObject number;
        if (text != null)
        {
            number = text.gameObject;
            number.transform.SetParent(null, true);
            number.transform.position = pos;
            number.transform.rotation = Quaternion.Identity;
            number.SetActive(true);
        }
        else
        {
            number = Instantiate(prefab!, pos, Quaternion.Identity);
        }
        if (Exists(parent))
        {
            number.transform.SetParent(parent!.transform, true);
        }
        number.transform.localScale = Vector3.One;
        text ??= number.GetComponent<FloatingText>() ?? number.AddComponent<FloatingText>();
        text.template = prefab;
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
            readY ??= () => rect.anchoredPosition.Y;
            writeY ??= y => rect.anchoredPosition = rect.anchoredPosition with { Y = y };
            risen ??= OnRisen;
            TweenService.To(readY, writeY, readY() + Rise, 0.5f).SetTarget(rect).SetEase(Ease.InBack).OnComplete(risen);
        }
    }

    protected override void OnAwake()
    {
        textMesh = transform.Find("Text")?.GetComponent<RichTextLabel>();
    }

    // A number of a template waits hidden for the next hit; one set up by hand goes as it came.
    private void OnRisen()
    {
        if (!Exists(this))
        {
            // Gone with its parent while it rose.
            return;
        }
        if (template == null || !Exists(template))
        {
            Destroy(gameObject);
            return;
        }
        gameObject.SetActive(false);
        if (!Idle.TryGetValue(template, out Stack<FloatingText>? idle))
        {
            Idle[template] = idle = new Stack<FloatingText>();
        }
        idle.Push(this);
    }

    // A hidden number of this template that still exists (its parent may have gone with a battle), or none.
    private static FloatingText? TakeIdle(GameObject prefab)
    {
        if (!Idle.TryGetValue(prefab, out Stack<FloatingText>? idle))
        {
            return null;
        }
        while (idle.Count > 0)
        {
            FloatingText text = idle.Pop();
            if (Exists(text) && Exists(text.gameObject))
            {
                return text;
            }
        }
        return null;
    }
}
