/*
 * Cycles endlessly through the packaged bundles to show asynchronous opens and loads at work.
 * Build finds the files and creates the component, Show lays out the widgets and starts
 * LoadForever, and LoadForever gives LoadAll an array to fill, pauses, then unloads what it holds.
 * The file list, the rows and that array share one index, so row i describes bundle i. Show must
 * finish its layout before the routine starts, because LoadAll writes to the bars, rows and
 * summary made there.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.UI;

namespace Zanvoria.Desktop;

/// <summary>
/// The asynchronous loading scene: every bundle of the packaged content is opened with an asynchronous open, then
/// each of its assets is read with an asynchronous load, one operation at a time as the bundle manager does; two bars
/// and a row per bundle show the progress, and the pictures appear as they arrive. When all is read the bundles are
/// closed and, after a pause, it starts over.
/// </summary>
internal sealed class AsyncLoadingScene : Behaviour
{
    public const string SceneName = "AsyncLoading";

    private const float PauseSeconds = 3f;
    private const int RowsPerColumn = 16;
    private const int Thumbnails = 14;

    private static readonly Color Waiting = new(0.55f, 0.58f, 0.66f);
    private static readonly Color Working = new(0.95f, 0.80f, 0.35f);
    private static readonly Color Done = new(0.50f, 0.85f, 0.55f);
    private static readonly Color Failed = new(0.95f, 0.42f, 0.40f);
    private static readonly Color BarBack = new(0.20f, 0.23f, 0.30f);
    private static readonly Color BarFill = new(0.30f, 0.62f, 0.90f);

    private readonly List<string> files = [];
    private readonly List<Text> rows = [];
    private readonly List<Image> thumbnails = [];
    private string resFolder = "";
    private Image? openBar, loadBar;
    private Text? openText, loadText, summary;
    /// <summary>
    /// Counts the pictures shown in the current cycle; LoadAll sets it back to 0.
    /// </summary>
    private int nextThumbnail;

    /// <summary>Builds the scene over the bundles of <paramref name="contentFolder"/>; false, with the reason logged, when it has none.</summary>
    public static bool Build(string contentFolder, string extName)
    {
        string res = Path.Combine(contentFolder, "res");
        // A missing folder gives an empty list instead of an exception, and ordinal sorting keeps
        // the row order the same under every culture.
        string[] bundles = Directory.Exists(res)
            ? Directory.EnumerateFiles(res, "*" + extName, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray()
            : [];
        if (bundles.Length == 0)
        {
            Log.Error($"{SceneName}: no bundles in {res} (build the content with zanvoria-pack first, or name it with --content)");
            return false;
        }
        // A resolver that is already set stays; otherwise one is installed before the first bundle
        // is read.
        AssetReferences.Resolver ??= new BundleAssetResolver();
        GameObject canvas = SceneUi.CameraAndCanvas();
        var scene = new GameObject(SceneName).AddComponent<AsyncLoadingScene>();
        scene.Show(canvas, res, bundles);
        return true;
    }

    private void Show(GameObject canvas, string res, string[] bundles)
    {
        resFolder = res;
        files.AddRange(bundles);
        SceneUi.Label(canvas, "Asynchronous loading: the packaged content, one open or load per operation",
            new Vector2(0, 326), new Vector2(1240, 34), 24);
        (openBar, openText) = Bar(canvas, "Opening bundles", 276);
        (loadBar, loadText) = Bar(canvas, "Loading assets", 240);
        for (int i = 0; i < files.Count; i++)
        {
            // Index 18 falls in column 1, row 2, which puts its label at x 300, y 148.
            int column = i / RowsPerColumn, row = i % RowsPerColumn;
            var at = new Vector2(-340 + column * 640, 196 - row * 24);
            rows.Add(SceneUi.Label(canvas, "", at, new Vector2(520, 22), 14, TextAnchor.MiddleLeft, Waiting));
        }
        SceneUi.Label(canvas, "arrived pictures", new Vector2(0, -218), new Vector2(400, 22), 15, colour: SceneUi.Dim);
        for (int i = 0; i < Thumbnails; i++)
        {
            // Fourteen slots 90 apart run from x -585 to 585, centred on the canvas. They are
            // fully transparent so that an empty slot does not show as a box.
            Image thumbnail = SceneUi.Box(canvas, new Vector2(-585 + i * 90, -272), new Vector2(80, 80), new Color(0, 0, 0, 0));
            thumbnail.preserveAspect = true;
            thumbnails.Add(thumbnail);
        }
        summary = SceneUi.Label(canvas, "", new Vector2(0, -334), new Vector2(1240, 24), 16, colour: SceneUi.Dim);
        StartRoutine(LoadForever());
    }

    private IEnumerator LoadForever()
    {
        while (true)
        {
            // An iterator cannot return a result, so LoadAll fills this array and the loop below
            // reads it back. A new one each cycle starts with null entries.
            var bundles = new AssetBundle?[files.Count];
            yield return LoadAll(bundles);
            // The pause comes before the unload, so the pictures stay on show while their bundles
            // are still open.
            yield return new WaitForSeconds(PauseSeconds);
            foreach (AssetBundle? bundle in bundles)
            {
                // Entries for bundles that could not be opened are null and are passed over.
                bundle?.Unload(true);
            }
        }
    }

    private IEnumerator LoadAll(AssetBundle?[] bundles)
    {
        var total = Stopwatch.StartNew();
        int firstFrame = Time.frameCount;
        nextThumbnail = 0;
        // From the second cycle on, the old sprites belong to bundles that have just been
        // unloaded, so they are let go before anything new loads.
        foreach (Image thumbnail in thumbnails)
        {
            thumbnail.sprite = null;
            thumbnail.color = new Color(0, 0, 0, 0);
        }
        for (int i = 0; i < files.Count; i++)
        {
            Row(i, "waiting", Waiting);
        }
        SetBar(openBar!, openText!, "Opening bundles", 0, files.Count);
        // The number of assets is unknown until the bundles are open; a total of 0 shows an empty
        // bar with only its name.
        SetBar(loadBar!, loadText!, "Loading assets", 0, 0);
        summary!.text = "";

        // Every bundle is opened before any asset is read: templates refer to assets of other bundles.
        int assets = 0, failed = 0;
        for (int i = 0; i < files.Count; i++)
        {
            Row(i, "opening…", Working);
            AssetBundleCreateRequest open = AssetBundle.LoadFromFileAsync(files[i]);
            yield return open;
            // Stored even when null, which is how the second pass knows to skip this file.
            bundles[i] = open.assetBundle;
            if (open.assetBundle != null)
            {
                open.assetBundle.name = Name(i);
                // The sum over the opened bundles becomes the total of the loading bar.
                assets += open.assetBundle.Entries.Count;
                Row(i, $"open, {Assets(open.assetBundle.Entries.Count)}, {Kib(files[i])}", Waiting);
            }
            else
            {
                failed++;
                Row(i, "could not be opened", Failed);
            }
            // Counts attempts, failed ones included, so the bar fills up even when a bundle does
            // not open.
            SetBar(openBar!, openText!, "Opening bundles", i + 1, files.Count);
        }

        int loaded = 0, missing = 0;
        for (int i = 0; i < files.Count; i++)
        {
            AssetBundle? bundle = bundles[i];
            if (bundle == null)
            {
                continue;
            }
            string[] names = bundle.GetAllAssetNames();
            for (int j = 0; j < names.Length; j++)
            {
                Row(i, $"loading {j + 1}/{names.Length}: {names[j]}", Working);
                // Asking for the base type EngineObject lets one call serve textures, sprites,
                // templates and other kinds alike.
                AssetBundleRequest load = bundle.LoadAssetAsync(names[j], typeof(EngineObject));
                yield return load;
                if (load.asset == null)
                {
                    missing++;
                }
                Show(load.asset);
                // Unreadable assets count here too, so the bar keeps moving; 100 loaded with 3
                // missing means that 97 arrived.
                loaded++;
                SetBar(loadBar!, loadText!, "Loading assets", loaded, assets);
            }
            Row(i, $"done, {Assets(names.Length)}, {Kib(files[i])}", Done);
        }
        total.Stop();
        summary.text = string.Create(CultureInfo.InvariantCulture,
            $"{loaded} assets ({missing} unreadable) from {files.Count} bundles ({failed} not opened) in {total.Elapsed.TotalSeconds:0.0} s over {Time.frameCount - firstFrame} frames");
        // Logged before the restart notice is appended, so the log line holds only the figures.
        Log.Info($"{SceneName}: {summary.text}");
        summary.text += string.Create(CultureInfo.InvariantCulture, $" · closing and starting over in {PauseSeconds:0} s");
    }

    private void Show(EngineObject? asset)
    {
        // A texture is wrapped in a new sprite; null and other kinds of asset leave the thumbnails
        // as they are.
        Sprite? sprite = asset switch
        {
            Sprite s => s,
            Texture2D t => Sprite.Create(t),
            _ => null,
        };
        if (sprite == null)
        {
            return;
        }
        // The slots are reused in turn: with 14 of them, the 15th picture takes index 14 % 14 = 0
        // and replaces the first.
        Image thumbnail = thumbnails[nextThumbnail++ % thumbnails.Count];
        thumbnail.sprite = sprite;
        thumbnail.color = Color.white;
    }

    /// <summary>
    /// The path below the res folder with forward slashes, so "ui\icons" reads "ui/icons"; it
    /// labels the row and also names the opened bundle.
    /// </summary>
    private string Name(int i) => Path.GetRelativePath(resFolder, files[i]).Replace('\\', '/');

    private void Row(int i, string state, Color colour)
    {
        rows[i].text = $"{Name(i)}  {state}";
        rows[i].color = colour;
    }

    private static string Assets(int count) => count == 1 ? "1 asset" : count + " assets";

    /// <summary>
    /// Reads the size from disk on each call; 1536 bytes gives "1.5 KiB".
    /// </summary>
    private static string Kib(string file) => string.Create(CultureInfo.InvariantCulture, $"{new FileInfo(file).Length / 1024.0:0.0} KiB");

    private static (Image Fill, Text Label) Bar(GameObject canvas, string name, float y)
    {
        SceneUi.Box(canvas, new Vector2(120, y), new Vector2(700, 22), BarBack);
        // Has the same place and size as the background made just before it, so a growing
        // fillAmount covers that from one side.
        Image fill = SceneUi.Box(canvas, new Vector2(120, y), new Vector2(700, 22), BarFill);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        Text label = SceneUi.Label(canvas, name, new Vector2(-420, y), new Vector2(300, 24), 17, TextAnchor.MiddleLeft);
        return (fill, label);
    }

    private static void SetBar(Image fill, Text label, string name, int done, int of)
    {
        // A total of 0 is handled apart to avoid dividing by zero. Otherwise 3 of 4 fills 0.75 and
        // the label ends in "3/4 (75%)"; the float operands keep the fraction that integer
        // division would drop.
        fill.fillAmount = of == 0 ? 0 : done / (float)of;
        label.text = of == 0 ? name : string.Create(CultureInfo.InvariantCulture, $"{name} {done}/{of} ({100f * done / of:0}%)");
    }
}
