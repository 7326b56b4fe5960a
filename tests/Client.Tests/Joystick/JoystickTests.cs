/*
 * Drives the on-screen joystick through its real input path and checks what it reports and where
 * it puts its parts. The constructor builds a canvas, a stick, a background and a handle, then
 * subscribes to the joystick's static events, which fill `_starts`, `_moves` and `_ends`. Tests
 * script touches through `Down`, `Move` and `Up`; each queues one change on the headless source
 * and runs one frame, so the results can be read straight afterwards. `Dispose` must undo the
 * static subscriptions, because they would otherwise outlive the test instance.
 */
using System.Numerics;
using System.Reflection;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Joystick;

/// <summary>
/// A stick at (200, 200) of a 1280 × 720 screen, on an unscaled canvas whose units are pixels, driven by scripted
/// fingers at 30 frames a second.
/// </summary>
public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// The stick is anchored to the canvas's zero corner and canvas units are pixels, so this
    /// anchored position is also the screen point of the stick's centre.
    /// </summary>
    private static readonly Vector2 Home = new(200f, 200f);

    private readonly ClientWorld _world = new(withSampleResources: false);
    private readonly HeadlessInputSource _fingers = new();
    private readonly global::Joystick _stick;
    private readonly RectTransform _stickRect;
    private readonly RectTransform _handler;
    private readonly RectTransform _background;
    private readonly List<Vector2> _starts = new();
    private readonly List<(Vector2 Direction, float Angle)> _moves = new();
    private int _ends;

    public JoystickTests()
    {
        // The scripted source has to be registered for the input phase before frames run, or
        // queued touches would never reach the stick.
        _world.Loop.Register(FramePhase.Input, new InputService(_fingers));
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        // The object stays inactive until scaling is turned off, so the canvas never becomes
        // active with a scale that would break the equality of units and pixels.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().scaleWithScreenSize = false;
        canvasObject.SetActive(true);

        var stick = Rect("Joystick", canvasObject.transform, Vector2.Zero, 200f);
        stick.anchoredPosition = Home;
        _background = Rect("Background", stick, new Vector2(0.5f), 200f);
        // Anchored at the middle of the stick, so the handle's anchored position is directly its
        // offset from the stick's centre; zero means at rest.
        _handler = Rect("Handler", stick, new Vector2(0.5f), 50f);
        _stick = stick.gameObject.AddComponent<global::Joystick>();
        // The template supplies the canvas the touches are measured in.
        typeof(global::Joystick).GetField("canvas", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(_stick, (RectTransform)canvasObject.transform);
        _stickRect = stick;

        global::Joystick.OnJoystickStart += OnStart;
        global::Joystick.OnJoystickMove += OnMove;
        global::Joystick.OnJoystickEnd += OnEnd;
    }

    /// <summary>
    /// Handlers come off first, so the end event that lifting a finger may raise no longer touches
    /// this instance's lists.
    /// </summary>
    public void Dispose()
    {
        global::Joystick.OnJoystickStart -= OnStart;
        global::Joystick.OnJoystickMove -= OnMove;
        global::Joystick.OnJoystickEnd -= OnEnd;
        // Fingers lift before the world goes, so no touch outlives the test.
        _fingers.TouchUp(0);
        _fingers.TouchUp(1);
        _world.RunFrames(2);
        _world.Dispose();
    }

    private void OnStart(Vector2 direction) => _starts.Add(direction);

    private void OnMove(Vector2 direction, float angle) => _moves.Add((direction, angle));

    private void OnEnd() => _ends++;

    /// <summary>
    /// Equal minimum and maximum anchors make `sizeDelta` the actual size rather than a margin
    /// around the parent.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, float size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = new Vector2(size, size);
        return rt;
    }

    /// <summary>
    /// The touch is only queued by the source; the frame run after it lets the stick handle it, so
    /// a test may assert as soon as this returns.
    /// </summary>
    private void Down(int finger, float x, float y)
    {
        _fingers.TouchDown(finger, new Vector2(x, y));
        _world.RunFrames(1);
    }

    private void Move(int finger, float x, float y)
    {
        _fingers.MoveTouch(finger, new Vector2(x, y));
        _world.RunFrames(1);
    }

    private void Up(int finger)
    {
        _fingers.TouchUp(finger);
        _world.RunFrames(1);
    }

    /// <summary>
    /// Compares to three decimals, since positions and directions come out of float arithmetic.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// 1024 of 1280 pixels is 80 % across, where a new touch is refused. The limit applies to where
    /// a touch begins: a drag begun at 256 goes on at 1000, 78 % across, with its 800-unit offset
    /// cut to the 60-unit radius.
    /// </summary>
    [Fact]
    public void ATouchPastThePermittedWidthIsIgnoredButADragMayWanderThere()
    {
        Down(0, 1024f, 200f);
        Assert.Empty(_starts);
        Near(Home, _stickRect.anchoredPosition);
        Up(0);

        // 20 % across and 56 units from the centre: the handle comes under the finger.
        Down(0, 256f, 200f);
        Assert.Single(_starts);
        Near(new Vector2(56f, 0f), _handler.anchoredPosition);
        Move(0, 1000f, 200f);
        Near(new Vector2(60f, 0f), _handler.anchoredPosition);
        Assert.Equal(-90f, _moves[^1].Angle, 3);
    }

    /// <summary>
    /// The second touch lands about 283 units from the stick. A far first touch pulls the stick
    /// along, so an unmoved stick and a single start show that this one was dropped.
    /// </summary>
    [Fact]
    public void ASecondFingerIsIgnoredWhileOneIsDown()
    {
        Down(0, 210f, 200f);
        Down(1, 400f, 400f);
        Assert.Single(_starts);
        Near(Home, _stickRect.anchoredPosition);
    }

    /// <summary>
    /// At 100 units from the centre the stick itself jumps to the finger, unlike the 56-unit touch
    /// that only moves the handle. The finger is then at the new centre, so the handle offset and
    /// the start direction are both zero.
    /// </summary>
    [Fact]
    public void AFarFirstTouchMovesTheWholeStickUnderTheFinger()
    {
        Down(0, 300f, 200f);
        Near(new Vector2(300f, 200f), _stickRect.anchoredPosition);
        Near(Vector2.Zero, _handler.anchoredPosition);
        Assert.Equal(Vector2.Zero, Assert.Single(_starts));
    }

    /// <summary>
    /// Angles run counter-clockwise from straight up: up 0, left 90, down 180, right -90. Each drag
    /// is 200 units long and must be cut to 60, while the direction stays a unit vector. Turning
    /// the up axis by the background's rotation must give that same direction, which ties the
    /// marker to the reported angle.
    /// </summary>
    [Theory]
    [InlineData(400f, 200f, 1f, 0f, -90f)]
    [InlineData(0f, 200f, -1f, 0f, 90f)]
    [InlineData(200f, 0f, 0f, -1f, 180f)]
    [InlineData(200f, 400f, 0f, 1f, 0f)]
    public void DraggingKeepsTheHandleWithinTheRadiusAndTurnsTheMarker(float x, float y, float dx, float dy, float angle)
    {
        Down(0, 200f, 200f);
        Move(0, x, y);

        Assert.Equal(60f, _handler.anchoredPosition.Length(), 3);
        Near(new Vector2(dx, dy), _stick.Coordinates);
        var (direction, reported) = _moves[^1];
        Near(new Vector2(dx, dy), direction);
        Assert.Equal(angle, reported, 3);
        var turned = Vector3.Transform(Vector3.UnitY, _background.localRotation);
        Near(new Vector2(dx, dy), new Vector2(turned.X, turned.Y));
    }

    /// <summary>
    /// The first touch moves the stick to 300, so the drag to 500 is a 200-unit offset cut to 60.
    /// On release the stick and marker reset in that frame, but the handle shrinks by a third per
    /// frame: 60, 40, 26.67. `Coordinates` follows the gliding handle and so still reads (1, 0)
    /// after the finger is gone.
    /// </summary>
    [Fact]
    public void ReleasingSendsTheStickHomeAtOnceAndTheHandleGlidesBack()
    {
        Down(0, 300f, 200f);
        Move(0, 500f, 200f);
        Near(new Vector2(60f, 0f), _handler.anchoredPosition);

        Up(0);
        Assert.Equal(1, _ends);
        Near(Home, _stickRect.anchoredPosition);
        Assert.Equal(Quaternion.Identity, _background.localRotation);
        // The release frame already took the first third off the offset, and each frame takes another.
        Near(new Vector2(40f, 0f), _handler.anchoredPosition);
        Near(new Vector2(1f, 0f), _stick.Coordinates);
        _world.RunFrames(1);
        Near(new Vector2(80f / 3f, 0f), _handler.anchoredPosition);
        Near(new Vector2(1f, 0f), _stick.Coordinates);

        // The offset dwindles to the smallest floats; a handle that close to the centre has no direction, not a NaN one.
        _world.RunFrames(400);
        Assert.Equal(Vector2.Zero, _stick.Coordinates);
    }

    /// <summary>
    /// A start is raised for finger 1, yet its moves and release go unheard until finger 0 has been
    /// released once. After that, finger 1 can own the stick: dragging it to 190 puts it 10 units
    /// left of home, hence the angle of 90.
    /// </summary>
    [Fact]
    public void BeforeTheFirstReleaseOnlyFingerZeroSteersTheStick()
    {
        Down(1, 210f, 200f);
        Assert.Single(_starts);
        Move(1, 240f, 200f);
        Assert.Empty(_moves);
        Up(1);
        Assert.Equal(0, _ends);

        // Finger 0 owns the stick from the start, so its first touch steers and its release frees the stick.
        Down(0, 220f, 200f);
        Move(0, 230f, 200f);
        Assert.NotEmpty(_moves);
        Up(0);
        Assert.Equal(1, _ends);

        // From then on the finger that takes the stick owns it.
        Down(1, 210f, 200f);
        Move(1, 190f, 200f);
        Assert.Equal(90f, _moves[^1].Angle, 3);
    }

    /// <summary>
    /// The component is disabled after the constructor has already enabled it, so this also covers
    /// a stick that stops listening. The same touch at 210 starts an enabled stick.
    /// </summary>
    [Fact]
    public void ADisabledStickHearsNoTouches()
    {
        _stick.enabled = false;
        Down(0, 210f, 200f);
        Move(0, 250f, 200f);
        Up(0);
        Assert.Empty(_starts);
        Assert.Empty(_moves);
        Assert.Equal(0, _ends);
        Near(Vector2.Zero, _handler.anchoredPosition);
    }
}
