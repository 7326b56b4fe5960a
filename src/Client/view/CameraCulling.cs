using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>
/// Hides registered user-interface images (and pauses their tween animations) while their bounding spheres are out of
/// the component's camera. Targets registered or removed since the last <see cref="UpdateAll"/> stop the per-frame
/// refresh until it runs again.
/// </summary>
public class CameraCulling : GameBehaviour
{
    private static readonly object _lock = new();
    private static CullingGroup? cullingGroup;
    private static BoundingSphere[]? cullingPoints;
    private static readonly List<Target> targets = new();

    public static void AddTarget(Target target)
    {
        lock (_lock)
        {
            targets.Add(target);
        }
    }

    public static void RemoveTarget(Target target)
    {
        lock (_lock)
        {
            targets.Remove(target);
        }
    }

    /// <summary>Hands the current targets' spheres to the culling group; run after a screen's targets are registered.</summary>
    public static void UpdateAll()
    {
        var points = new BoundingSphere[targets.Count];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = targets[i].bound;
        }
        cullingPoints = points;
        cullingGroup?.SetBoundingSpheres(points);
    }

    /// <summary>The refresh of the sphere centres from the images' positions, as each frame runs it.</summary>
    public static void RefreshSpheres()
    {
        BoundingSphere[]? points = cullingPoints;
        if (cullingGroup == null || points == null || targets.Count != points.Length)
        {
            return;
        }
        for (int i = 0; i < points.Length; i++)
        {
            Image? image = targets[i].image;
            if (Exists(image))
            {
                points[i].position = image!.transform.position;
            }
        }
    }

    protected override void OnAwake()
    {
        if (AppConst.DebugMode)
        {
            return;
        }
        cullingGroup = new CullingGroup
        {
            onStateChanged = OnCullingEvent,
            targetCamera = GetComponent<Camera>(),
        };
        if (cullingPoints != null)
        {
            cullingGroup.SetBoundingSpheres(cullingPoints);
        }
    }

    protected override void OnUpdate() => RefreshSpheres();

    protected override void OnDestroyMe()
    {
        if (cullingGroup != null)
        {
            cullingGroup.onStateChanged = null;
            cullingGroup.Dispose();
            cullingGroup = null;
        }
    }

    private static void OnCullingEvent(CullingGroupEvent ev)
    {
        if ((uint)ev.index >= (uint)targets.Count)
        {
            return;
        }
        Target target = targets[ev.index];
        if (Exists(target.image))
        {
            target.image!.enabled = ev.isVisible;
        }
        if (Exists(target.tweenAnim))
        {
            target.tweenAnim!.SetPlay(ev.isVisible);
        }
    }

    /// <summary>One culled image: its image, its tween animation and its bounding sphere.</summary>
    public class Target
    {
        private const float size = 1.0f;

        public Target(GameObject obj, Transform transform)
        {
            image = obj.GetComponent<Image>();
            tweenAnim = obj.GetComponent<TweenAnimation>();
            bound = new BoundingSphere(transform.position, size);
        }

        public Image? image { get; set; }

        public TweenAnimation? tweenAnim { get; set; }

        public BoundingSphere bound { get; set; }
    }
}
