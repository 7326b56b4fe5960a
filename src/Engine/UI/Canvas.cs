using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>
/// A screen-space overlay canvas: its widgets are drawn over the world, in hierarchy order, canvases by ascending
/// <see cref="sortingOrder"/>. With <see cref="scaleWithScreenSize"/> the canvas is laid out at
/// <see cref="referenceResolution"/> and scaled to the window as <see cref="screenMatchMode"/> says: blending width
/// and height by <see cref="matchWidthOrHeight"/> (0 width, 1 height), or expanding or shrinking the canvas to the
/// window's shape, so a layout authored at 1280x720 fits any window.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Enabled = new();

    public int sortingOrder;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a world-space canvas is seen through; the main camera when unset.</summary>
    public Rendering.Camera? worldCamera;

    public Vector2 referenceResolution = new(1280, 720);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    public float matchWidthOrHeight = 0.5f;

    public bool scaleWithScreenSize = true;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>A canvas nested in another draws as part of it.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null)
                    root = c;
            }
            return root;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// Enabled root canvases in draw order: world-space ones first (they sit in the world, under the screen's), then
    /// screen-space ones; each group by ascending sorting order, then enable order.
    /// </summary>
    internal static void RootCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < Enabled.Count; i++)
        {
            var canvas = Enabled[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
                continue;
            // An insertion sort: stable, so canvases of equal order stay in the order they were enabled.
            int at = into.Count;
            while (at > 0 && DrawsAfter(into[at - 1], canvas))
                at--;
            into.Insert(at, canvas);
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        int groupA = a.renderMode == RenderMode.WorldSpace ? 0 : 1, groupB = b.renderMode == RenderMode.WorldSpace ? 0 : 1;
        return groupA != groupB ? groupA > groupB : a.sortingOrder > b.sortingOrder;
    }

    /// <summary>How this canvas maps to the screen; null for a world-space canvas without a camera to see it.</summary>
    internal CanvasSpace? Space(int screenWidth, int screenHeight)
    {
        if (renderMode != RenderMode.WorldSpace)
            return CanvasSpace.Screen(screenHeight);
        var camera = Exists(worldCamera) ? worldCamera : Rendering.Camera.main;
        if (camera == null || !camera.isActiveAndEnabled)
            return null;
        return new CanvasSpace(camera, camera.View(screenWidth, screenHeight), screenHeight);
    }

    /// <summary>Makes a root canvas cover the screen: centred, scaled, sized in canvas units.</summary>
    internal void FitToScreen(int screenWidth, int screenHeight)
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace)
            return;
        scaleFactor = scaleWithScreenSize ? ScaleFor(screenWidth, screenHeight) : 1f;
        var rt = rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(screenWidth, screenHeight) / scaleFactor;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        rt.localScale = new Vector3(scaleFactor / SafeScale(parentScale.X), scaleFactor / SafeScale(parentScale.Y), 1f);
        rt.rotation = Quaternion.Identity;
        rt.position = new Vector3(screenWidth / 2f, screenHeight / 2f, rt.position.Z);
    }

    internal float ScaleFor(int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        float widthRatio = screenWidth / referenceResolution.X, heightRatio = screenHeight / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return Math.Min(widthRatio, heightRatio);
            case ScreenMatchMode.Shrink:
                return Math.Max(widthRatio, heightRatio);
            default:
                float logWidth = MathF.Log2(widthRatio), logHeight = MathF.Log2(heightRatio);
                float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
        }
    }

    protected override void OnEnable()
    {
        Enabled.Add(this);
        // Laid out at once, so widgets that measure themselves before the first frame see the real canvas size.
        FitToScreen(Screen.width, Screen.height);
        EventSystem.EnsureExists();
    }

    protected override void OnDisable() => Enabled.Remove(this);

    private static float SafeScale(float s) => Math.Abs(s) < 1e-6f ? 1f : s;
}
