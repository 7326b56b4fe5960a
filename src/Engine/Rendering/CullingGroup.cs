using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Watches bounding spheres against a camera's view and reports, per sphere, each change between visible and not,
/// once per frame before drawing. Every sphere starts unseen, so the first check reports those in view. The group
/// reads the array it was given, so moving a sphere in that array is seen at the next check.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    private static readonly List<CullingGroup> Live = new();
    private static readonly List<CullingGroup> Checking = new();

    private BoundingSphere[] _spheres = [];
    private int _count;
    private bool[] _visible = [];
    private bool _disposed;

    public delegate void StateChanged(CullingGroupEvent sphere);

    public CullingGroup()
    {
        Live.Add(this);
    }

    public Camera? targetCamera { get; set; }

    public StateChanged? onStateChanged { get; set; }

    /// <summary>Watches these spheres (all of them, until <see cref="SetBoundingSphereCount"/> says fewer).</summary>
    public void SetBoundingSpheres(BoundingSphere[]? array)
    {
        _spheres = array ?? [];
        _count = _spheres.Length;
        Array.Resize(ref _visible, _count);
    }

    public void SetBoundingSphereCount(int count)
    {
        _count = Math.Clamp(count, 0, _spheres.Length);
        if (_visible.Length < _count)
            Array.Resize(ref _visible, _count);
    }

    public bool IsVisible(int index) => (uint)index < (uint)_count && _visible[index];

    public void Dispose()
    {
        _disposed = true;
        onStateChanged = null;
        Live.Remove(this);
    }

    /// <summary>Checks every live group; called by the draw pass once per frame.</summary>
    internal static void CheckAll(int screenWidth, int screenHeight)
    {
        // A copy, as a state change may dispose groups or make new ones; once grown it is reused every frame.
        Checking.AddRange(Live);
        try
        {
            foreach (var group in Checking)
                if (!group._disposed)
                    group.Check(screenWidth, screenHeight);
        }
        finally
        {
            Checking.Clear();
        }
    }

    private void Check(int screenWidth, int screenHeight)
    {
        var camera = targetCamera;
        bool cameraOn = EngineObject.Exists(camera) && camera!.isActiveAndEnabled;
        var view = cameraOn ? camera!.View(screenWidth, screenHeight) : default;
        var halfSize = cameraOn ? new Vector2(screenWidth, screenHeight) / (2 * view.PixelsPerUnit) : Vector2.Zero;
        for (int i = 0; i < _count && !_disposed; i++)
        {
            var s = _spheres[i];
            bool seen = cameraOn && Overlaps(view.Center, halfSize, new Vector2(s.position.X, s.position.Y), s.radius);
            if (seen == _visible[i])
                continue;
            _visible[i] = seen;
            try
            {
                onStateChanged?.Invoke(new CullingGroupEvent(i, seen, !seen));
            }
            catch (Exception e)
            {
                Log.Exception(e, "CullingGroup state change");
            }
        }
    }

    private static bool Overlaps(Vector2 centre, Vector2 half, Vector2 p, float radius)
    {
        var nearest = Vector2.Clamp(p, centre - half, centre + half);
        return Vector2.DistanceSquared(nearest, p) <= radius * radius;
    }
}
