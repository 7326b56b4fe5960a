using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis from its transform's position. It shows
/// <see cref="orthographicSize"/> world units above and below its centre, and draws the renderers whose layer is in
/// <see cref="cullingMask"/>. Screen points are pixels from the bottom-left, as the input reports them.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Enabled = new();

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Cameras draw in ascending depth; the lowest one clears the screen to its background colour.</summary>
    public float depth;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers this camera draws (bit per layer; -1 all).</summary>
    public int cullingMask = -1;

    /// <summary>Layers whose objects receive pointer events through this camera (bit per layer; -1 all).</summary>
    public int eventMask = -1;

    /// <summary>Always true: the engine draws in two dimensions.</summary>
    public bool orthographic => true;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => Enabled.FirstOrDefault(c => c.CompareTag(MainCameraTag));

    public static Camera[] allCameras => Enabled.ToArray();

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    /// <summary>World point to screen pixels (x right, y up from the bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = View(pixelWidth, pixelHeight);
        var p = view.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(p.X, pixelHeight - p.Y, world.Z - transform.position.Z);
    }

    /// <summary>Screen pixels (y up) to the world point at that spot, <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = View(pixelWidth, pixelHeight);
        var w = view.ScreenToWorld(new Vector2(screen.X, pixelHeight - screen.Y));
        return new Vector3(w.X, w.Y, transform.position.Z + screen.Z);
    }

    /// <summary>Whether objects on a layer are drawn by this camera.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    internal static IReadOnlyList<Camera> EnabledCameras => Enabled;

    internal CameraView View(float screenWidth, float screenHeight)
    {
        var p = transform.position;
        float ppu = screenHeight / (2 * Math.Max(orthographicSize, 1e-4f));
        return new CameraView(new Vector2(p.X, p.Y), ppu, screenWidth, screenHeight);
    }

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable() => Enabled.Remove(this);
}
