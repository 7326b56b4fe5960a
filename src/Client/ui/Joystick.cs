using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;

/// <summary>
/// An on-screen stick for the left part of the screen. A touch there moves the whole stick under the finger or
/// drags its handle; while held, the handle follows the finger within <see cref="radius"/> and the child
/// "Background" turns to point the same way. On release the stick goes home and the handle glides back.
/// </summary>
public partial class Joystick : GameBehaviour
{
    /// <summary>Below this offset the handle has no direction.</summary>
    private const float CentredLength = 1e-5f;

    /// <summary>How far, in canvas units, the handle may leave the centre, and how far a touch may land before the stick moves to it.</summary>
    public float radius = 60f;

    /// <summary>Fraction of the screen width, from the left edge, in which touches are accepted.</summary>
    public float percent = 0.7f;

    /// <summary>Per-axis rate, per second, at which a released handle returns to the centre.</summary>
    public Vector2 returnSpeed = new(10f, 10f);

    /// <summary>A touch took the stick; the argument is <see cref="Coordinates"/>.</summary>
    public static event Action<Vector2>? OnJoystickStart;

    /// <summary>Each held-touch report: <see cref="Coordinates"/> and the signed angle from up, in degrees.</summary>
    public static event Action<Vector2, float>? OnJoystickMove;

    /// <summary>The finger lifted.</summary>
    public static event Action? OnJoystickEnd;

    private Camera? uiCamera;
    private Vector2 startPos;

    /// <summary>The area touches are converted in; the template sets it, so nothing here assigns it.</summary>
    [SerializeField]
    private RectTransform? canvas = null;

    private RectTransform? background;
    private RectTransform? handler;
    private RectTransform? mTrans;
    private bool isDragging;
    private bool returnHandle = true;
    private int fingerIndex;

    /// <summary>The unit direction from the stick's centre to the handle; zero while the handle sits at the centre.</summary>
    public Vector2 Coordinates
    {
        get
        {
            if (!Exists(handler))
            {
                return Vector2.Zero;
            }
            var offset = handler!.anchoredPosition;
            if (offset.Length() < radius)
            {
                offset /= radius;
            }
            // A handle all but centred counts as centred: a tiny offset has no direction worth reporting.
            float length = offset.Length();
            return length > CentredLength ? offset / length : Vector2.Zero;
        }
    }

    /// <summary>The camera of the object tagged "UICamera", looked up on first use.</summary>
    public Camera? UICamera
    {
        get
        {
            if (!Exists(uiCamera))
            {
                uiCamera = GameObject.FindWithTag("UICamera")?.GetComponent<Camera>();
            }
            return uiCamera;
        }
    }

    /// <summary>Puts the handle under a screen point, no further than <see cref="radius"/> from the centre; returns its offset.</summary>
    public Vector2 GetJoystickOffset(Vector2 screenPosition)
    {
        if (!Exists(handler))
        {
            return Vector2.Zero;
        }
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(canvas, screenPosition, UICamera, out var world))
        {
            handler!.position = world;
        }
        var offset = handler!.anchoredPosition;
        float length = offset.Length();
        if (length > radius)
        {
            offset = offset / length * radius;
            handler.anchoredPosition = offset;
        }
        return offset;
    }

    protected override void OnAwake()
    {
        mTrans = transform as RectTransform;
        startPos = mTrans?.anchoredPosition ?? Vector2.Zero;
        background = transform.Find("Background") as RectTransform;
        handler = transform.Find("Handler") as RectTransform;
    }

    protected override void OnEnable()
    {
        TouchGestures.TouchStart += On_TouchStart;
        TouchGestures.TouchUp += On_TouchUp;
        TouchGestures.TouchHeld += On_TouchMove;
    }

    protected override void OnDisable()
    {
        TouchGestures.TouchStart -= On_TouchStart;
        TouchGestures.TouchUp -= On_TouchUp;
        TouchGestures.TouchHeld -= On_TouchMove;
    }

    protected override void OnUpdate()
    {
        if (!returnHandle || !Exists(handler))
        {
            return;
        }
        var offset = handler!.anchoredPosition;
        if (offset.Length() > float.Epsilon)
        {
            handler.anchoredPosition = offset - offset * returnSpeed * Time.deltaTime;
        }
        else
        {
            returnHandle = false;
        }
    }
}
