/*
 * Lays out a gallery of role clips, effects and bullets at fixed world positions in front of one
 * camera. Build does everything in a single pass: it opens each bundle file, creates the camera
 * and canvas, then places the pieces with Role, Effect and Bullet. Those three get their prefab
 * through Template, which searches the bundles already open, so the bundles and the stored
 * extension have to come first. After Build returns, only the clip players and their stop
 * listeners keep the scene moving.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop;

/// <summary>
/// A scene for looking at the battle's art: every role plays each of its clips in a row of its own, over and over,
/// beside every effect and bullet, each labelled. The art comes straight from the packaged content's bundles.
/// </summary>
internal static class ClipShowcase
{
    public const string SceneName = "ClipShowcase";

    /// <summary>
    /// RoleIds and RoleNames are read with the same row index, so an entry added, removed or moved
    /// in one needs the same change in the other.
    /// </summary>
    private static readonly string[] RoleIds = ["1001", "1002", "2001", "2002", "2003"];
    private static readonly string[] RoleNames = ["Swordsman", "Mage", "Slime", "Goblin", "Skeleton archer"];
    private static readonly string[] Clips = ["idle", "run", "attack", "skill", "beAttacked"];
    private static readonly string[] Effects = ["Flash_Slash", "Flash_Burst", "Sprite_Spark_Hit", "Sprite_Magic_Ring"];
    private static readonly string[] Bullets = ["Arrow", "Fireball"];

    /// <summary>
    /// The layout is in world units. Row floors run from 2.0 down to 2.0 - 4 * 1.72 = -4.88, just
    /// inside the camera's lower edge at -5, so a sixth row would need a smaller RowHeight.
    /// </summary>
    private const float RowHeight = 1.72f;
    private const float ColumnWidth = 2.15f;
    private const float FirstColumn = -6.2f;
    private const float TopFloor = 2.0f;
    private const float UnitScale = 0.75f;

    /// <summary>
    /// Written by Build before the first piece is placed, because Template appends it to each
    /// bundle name it looks up.
    /// </summary>
    private static string _extName = "";

    /// <summary>Opens the content's bundles and builds the scene; false, with the reason logged, when the content is not there.</summary>
    public static bool Build(string contentFolder, string extName)
    {
        string res = Path.Combine(contentFolder, "res");
        if (!Directory.Exists(res))
        {
            Log.Error($"{SceneName}: no packaged content in {contentFolder} (build it with zanvoria-pack first)");
            return false;
        }
        _extName = extName;
        // A resolver that is already installed is kept.
        AssetReferences.Resolver ??= new BundleAssetResolver();
        int bundles = 0;
        // Ordinal order makes the bundles open in the same sequence whatever order the file system
        // lists them in.
        foreach (string file in Directory.EnumerateFiles(res, "*" + extName, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            AssetBundle? bundle = AssetBundle.LoadFromFile(file);
            // A file that yields no bundle is skipped and left out of the count; the scene is
            // still built from the others.
            if (bundle != null)
            {
                // The name becomes the path below res with forward slashes on every platform, such
                // as prefabs/effect/flash_burst plus the extension, which is the form Template
                // asks for.
                bundle.name = Path.GetRelativePath(res, file).Replace('\\', '/');
                bundles++;
            }
        }
        int clips = 0, effects = 0, bullets = 0;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.16f, 0.19f, 0.25f);
        var canvas = new GameObject("UICanvas", typeof(RectTransform)) { tag = "UICanvas" };
        canvas.AddComponent<Canvas>();

        Label(canvas, "Zanvoria battle art: every role's clips and every effect", new Vector2(0, 4.55f), 26, 900);
        for (int column = 0; column < Clips.Length; column++)
            Label(canvas, Clips[column], new Vector2(FirstColumn + column * ColumnWidth, 3.85f), 22, 200);
        for (int row = 0; row < RoleIds.Length; row++)
        {
            float floor = TopFloor - row * RowHeight;
            Label(canvas, $"{RoleIds[row]}\n{RoleNames[row]}", new Vector2(FirstColumn - 1.75f, floor + 0.5f), 18, 150);
            // The line starts 0.9 left of the first column and is 2.15 * 5 - 0.3 = 10.45 long, so
            // it runs from -7.1 to 3.35 and ends before the effects, which begin at x 5.45.
            Floor(new Vector2(FirstColumn - 0.9f, floor), ColumnWidth * Clips.Length - 0.3f);
            for (int column = 0; column < Clips.Length; column++)
                clips += Role(RoleIds[row], Clips[column], new Vector3(FirstColumn + column * ColumnWidth, floor, 0)) ? 1 : 0;
        }
        float effectsX = FirstColumn + Clips.Length * ColumnWidth + 0.9f;
        Label(canvas, "effects", new Vector2(effectsX + 0.6f, 3.85f), 22, 200);
        for (int i = 0; i < Effects.Length; i++)
        {
            // Effects fill a grid two wide, left to right and then down: index 3 gives column 1,
            // row 1, at x 7.35 and y 0.2.
            var at = new Vector3(effectsX + (i % 2) * 1.9f, 2.5f - (i / 2) * 2.3f, 0);
            effects += Effect(Effects[i], at) ? 1 : 0;
            Label(canvas, Effects[i], new Vector2(at.X, at.Y - 1.05f), 15, 190);
        }
        for (int i = 0; i < Bullets.Length; i++)
        {
            // Bullets have one row of two places; a third entry would get the same position as the
            // first.
            var at = new Vector3(effectsX + (i % 2) * 1.9f, -2.6f, 0);
            bullets += Bullet(Bullets[i], at) ? 1 : 0;
            Label(canvas, "bullet " + Bullets[i], new Vector2(at.X, at.Y - 0.75f), 15, 190);
        }
        // Missing pieces do not fail the build: they lower these counts, and the result is still
        // true.
        Log.Info($"{SceneName}: {clips} of {RoleIds.Length * Clips.Length} role clips ({RoleIds.Length} roles, {Clips.Length} clips each), " +
                 $"{effects} of {Effects.Length} effects and {bullets} of {Bullets.Length} bullets from {bundles} bundles");
        return true;
    }

    private static GameObject? Template(string folder, string name)
    {
        // Only the bundle path is lowercased; the asset inside is requested by its name as
        // written. An unopened bundle and a missing asset both end in the same logged error and a
        // null result.
        AssetBundle? bundle = AssetBundle.FindOpen($"prefabs/{folder}/{name.ToLowerInvariant()}{_extName}");
        GameObject? template = bundle?.LoadAsset<GameObject>(name);
        if (template == null)
            Log.Error($"{SceneName}: the template {name} (Prefabs/{folder}) is not in the content");
        return template;
    }

    // Each of these says whether the piece is on show (a missing template is logged).
    private static bool Role(string roleId, string clip, Vector3 at)
    {
        GameObject? template = Template("character", roleId);
        if (template == null)
            return false;
        GameObject unit = EngineObject.Instantiate(template);
        unit.name = $"{roleId} {clip}";
        unit.transform.position = at;
        unit.transform.localScale = new Vector3(UnitScale, UnitScale, 1);
        unit.SetActive(true);
        var swf = unit.GetComponent<CSwf>();
        // A role without a clip player stands still but counts as shown.
        if (swf == null)
            return true;
        // One-shot clips start again as soon as they stop, so each shows its whole motion in a loop.
        bool loops = clip is "idle" or "run";
        // The listener gets the name of the clip that stopped and plays that one again; it is
        // attached before the first play so that no stop is missed.
        if (!loops)
            swf.AddStopPlayingListener(name => swf.PlaySwfClip(name, false));
        swf.PlaySwfClip(clip, loops);
        return true;
    }

    private static bool Effect(string name, Vector3 at)
    {
        GameObject? template = Template("effect", name);
        if (template == null)
            return false;
        GameObject effect = EngineObject.Instantiate(template);
        effect.transform.position = at;
        effect.SetActive(true);
        // An effect without a clip player is only placed and activated. The others replay their
        // default clip, whatever clip name the stop reports.
        if (effect.GetComponent<CSwf>() is { } swf)
        {
            swf.AddStopPlayingListener(_ => swf.PlayDefault(false));
            swf.PlayDefault(false);
        }
        return true;
    }

    private static bool Bullet(string name, Vector3 at)
    {
        GameObject? template = Template("bullet", name);
        if (template == null)
            return false;
        GameObject bullet = EngineObject.Instantiate(template);
        bullet.transform.position = at;
        bullet.SetActive(true);
        return true;
    }

    /// <summary>A thin ground line under a row, so the feet have something to stand on.</summary>
    private static void Floor(Vector2 from, float length)
    {
        // Four by four pixels of four bytes each, filled below with one opaque colour.
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (70, 80, 100, 255);
        var texture = Texture2D.FromPng("floor", PngEncoder.Encode(pixels, 4, 4))!;
        var floor = new GameObject("Floor").AddComponent<SpriteRenderer>();
        // Four pixels at four pixels per unit make a sprite one unit square, so the scale set
        // below is the line's size in world units. The pivot at the top left makes it extend right
        // and down from the given point.
        floor.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0, 1), 4);
        floor.sortingOrder = -10;
        floor.transform.position = new Vector3(from, 0);
        floor.transform.localScale = new Vector3(length, 0.04f, 1);
    }

    private static void Label(GameObject canvas, string text, Vector2 world, int size, float width)
    {
        var go = new GameObject("Label " + text, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        // World units to canvas pixels: the camera shows 10 units over the 720-pixel reference height.
        rt.anchoredPosition = world * 72f;
        // The position comes in world units, but width and font size are in canvas pixels. The
        // height of 2.6 font sizes leaves room for the two-line role labels: 18 gives 46.8.
        rt.sizeDelta = new Vector2(width, size * 2.6f);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.9f, 0.92f, 0.96f);
        label.raycastTarget = false;
    }
}
