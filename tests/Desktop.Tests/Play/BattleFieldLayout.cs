using System.Numerics;
using ZanClient.HUD;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// What the battle field shows at this frame, as rectangles in window pixels (y up): each unit's figure and what is
/// drawn for it (its head-up display, its target box and label, the acting marker, its damage numbers), and the
/// battle panel's fixed parts, the dialogue and the banner. Texts count as far as their letters reach, not their box.
/// </summary>
internal static class BattleFieldLayout
{
    private const string Panel = "/UICanvas/BattlePanel";

    /// <summary>A thing on the field: the unit it belongs to (0: the panel's), whether it is the unit's figure.</summary>
    public sealed record Item(string Name, long Owner, bool Figure, Rect Rect);

    /// <summary>Every pair of things of different units (or of a unit and the panel) that cover each other, figures apart.</summary>
    public static List<string> Overlaps(IReadOnlyList<Item> items)
    {
        var faults = new List<string>();
        for (int i = 0; i < items.Count; i++)
        {
            for (int j = i + 1; j < items.Count; j++)
            {
                Item a = items[i], b = items[j];
                // A unit's own things go together (its box frames its figure), the panel's parts are laid out among
                // themselves by the panel layout test, and figures may stand in front of one another.
                if (a.Owner != b.Owner && !(a.Figure && b.Figure) && a.Rect.Overlaps(b.Rect))
                {
                    faults.Add($"{a.Name} {Show(a.Rect)} overlaps {b.Name} {Show(b.Rect)}");
                }
            }
        }
        return faults;
    }

    /// <summary>The things shown now, for units <paramref name="ids"/>.</summary>
    public static List<Item> Collect(IEnumerable<long> ids)
    {
        Camera camera = Camera.main ?? throw new InvalidOperationException("the battle scene has no main camera");
        var items = new List<Item>();
        foreach (long id in ids)
        {
            GameObject? unit = GameObject.Find("user_" + id);
            if (unit == null || !unit.activeInHierarchy)
            {
                continue;
            }
            string who = unit.name;
            Renderer? art = unit.GetComponentInChildren<Renderer>();
            if (art != null && art.bounds.size != Vector3.Zero)
            {
                items.Add(new Item(who, id, true, OnScreen(camera, art.bounds.min, art.bounds.max)));
            }
            Transform? hud = unit.transform.Find("Hud_" + who);
            if (hud != null && hud.gameObject.activeInHierarchy)
            {
                Rect block = WorldRect(camera, (RectTransform)hud.Find("HealthBar")!);
                block = Union(block, WorldRect(camera, (RectTransform)hud.Find("EnergyBar")!));
                Text name = hud.Find("NameText")!.GetComponent<Text>()!;
                block = Union(block, OnScreen(camera, Letters(name)));
                items.Add(new Item(who + " display", id, false, block));
            }
            GameObject? target = HeadlessPlay.Shown($"{Panel}/#tran_targets/Target{id}");
            if (target != null)
            {
                items.Add(new Item(who + " target box", id, false, ((RectTransform)target.transform).GetWorldRect()));
                items.Add(new Item(who + " target label", id, false, Letters(target.transform.Find("Label")!.GetComponent<Text>()!)));
            }
        }
        GameObject? actor = HeadlessPlay.Shown(Panel + "/#obj_actor");
        if (actor != null)
        {
            long owner = ActingUnit(camera, actor, ids);
            items.Add(new Item("acting marker", owner, false, ((RectTransform)actor.transform).GetWorldRect()));
            items.Add(new Item("acting label", owner, false, Letters(actor.transform.Find("Label")!.GetComponent<Text>()!)));
        }
        foreach (FloatingText number in GameObject.FindObjectsOfType<FloatingText>())
        {
            TextGraphic? digits = number.transform.Find("Text")?.GetComponent<TextGraphic>();
            if (digits != null && digits.gameObject.activeInHierarchy && !string.IsNullOrEmpty(digits.text))
            {
                items.Add(new Item("damage number " + digits.text, NumberOwner(number, ids), false, OnScreen(camera, Letters(digits))));
            }
        }
        foreach (string part in new[] { "TopBar", "PartyBack", "LogBack", "#obj_actions", "#btn_dialog" })
        {
            GameObject? shown = HeadlessPlay.Shown($"{Panel}/{part}");
            if (shown != null)
            {
                items.Add(new Item(part, 0, false, ((RectTransform)shown.transform).GetWorldRect()));
            }
        }
        if (HeadlessPlay.Shown(Panel + "/#txt_banner")?.GetComponent<Text>() is { text.Length: > 0 } banner)
        {
            items.Add(new Item("banner", 0, false, Letters(banner)));
        }
        return items;
    }

    /// <summary>The unit whose feet the acting marker is under (the nearest one).</summary>
    private static long ActingUnit(Camera camera, GameObject marker, IEnumerable<long> ids)
    {
        Vector3 at = marker.transform.position;
        return ids.Select(id => (id, unit: GameObject.Find("user_" + id)))
            .Where(u => u.unit != null)
            .MinBy(u => Vector2.Distance(new Vector2(at.X, at.Y), Flat(camera.WorldToScreenPoint(u.unit!.transform.position)))).id;
    }

    /// <summary>The unit a damage number rose from: the nearest one below it.</summary>
    private static long NumberOwner(FloatingText number, IEnumerable<long> ids)
    {
        Vector3 at = number.transform.position;
        return ids.Select(id => (id, unit: GameObject.Find("user_" + id)))
            .Where(u => u.unit != null && u.unit.transform.position.Y < at.Y)
            .Select(u => (u.id, distance: Math.Abs(u.unit!.transform.position.X - at.X)))
            .DefaultIfEmpty((id: 0L, distance: 0f))
            .MinBy(u => u.distance).id;
    }

    /// <summary>Where the letters of a text are drawn, in the space of its rectangle's world corners.</summary>
    public static Rect Letters(TextGraphic text)
    {
        var rect = (RectTransform)text.transform;
        Rect box = rect.GetWorldRect();
        Vector3 scale = rect.lossyScale;
        float width = text.preferredWidth * Math.Abs(scale.X);
        float height = text.preferredHeight * Math.Abs(scale.Y);
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float x = column switch { 0 => box.x, 1 => box.center.X - width / 2, _ => box.xMax - width };
        float y = row switch { 0 => box.yMax - height, 1 => box.center.Y - height / 2, _ => box.y };
        return new Rect(x, y, width, height);
    }

    private static Rect WorldRect(Camera camera, RectTransform rect) => OnScreen(camera, rect.GetWorldRect());

    private static Rect OnScreen(Camera camera, Rect world) =>
        OnScreen(camera, new Vector3(world.x, world.y, 0), new Vector3(world.xMax, world.yMax, 0));

    private static Rect OnScreen(Camera camera, Vector3 min, Vector3 max)
    {
        Vector3 a = camera.WorldToScreenPoint(min), b = camera.WorldToScreenPoint(max);
        return Rect.MinMaxRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMaxRect(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Max(a.xMax, b.xMax), Math.Max(a.yMax, b.yMax));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static string Show(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";
}
