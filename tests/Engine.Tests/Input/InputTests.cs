/*
 * Drives a HeadlessInputSource through an InputService and checks what the static Input and
 * TouchGestures classes then report. Each test changes the source, calls Frame to tick the service
 * once, and reads the result, so what is asserted belongs to the latest tick. The reported state
 * is static and outlives a test, which is why both classes are reset before the service is built
 * and again on disposal.
 */
using System.Numerics;
using Zanvoria.Engine.Input;
using EngineInput = Zanvoria.Engine.Input.Input;

namespace Zanvoria.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessInputSource source = new();
    private readonly InputService service;

    public InputTests()
    {
        // xUnit builds a new instance for each test, so this runs before every one and clears what
        // earlier code left in the statics.
        EngineInput.Reset();
        TouchGestures.Reset();
        service = new InputService(source);
    }

    public void Dispose()
    {
        // Some tests subscribe lambdas to TouchGestures and never unsubscribe them, so they lean
        // on this reset.
        EngineInput.Reset();
        TouchGestures.Reset();
    }

    /// <summary>
    /// One tick of a thirtieth of a second. Down, up, typed text and wheel values last from one
    /// call to the next.
    /// </summary>
    private void Frame() => service.Tick(1f / 30f, 1f / 30f);

    [Fact]
    public void Keys_ReportDownHeldAndUpInTheirFrames()
    {
        source.Press(KeyCode.Escape);
        Frame();
        Assert.True(EngineInput.GetKeyDown(KeyCode.Escape));
        Assert.True(EngineInput.GetKey(KeyCode.Escape));
        Assert.True(EngineInput.anyKeyDown);

        // With no new input the press is no longer fresh, but the key still counts as held.
        Frame();
        Assert.False(EngineInput.GetKeyDown(KeyCode.Escape));
        Assert.True(EngineInput.GetKey(KeyCode.Escape));
        Assert.False(EngineInput.anyKeyDown);
        Assert.True(EngineInput.anyKey);

        // The release frame reports the key as up and already no longer held; the frame after it
        // drops the up report too.
        source.Release(KeyCode.Escape);
        Frame();
        Assert.True(EngineInput.GetKeyUp(KeyCode.Escape));
        Assert.False(EngineInput.GetKey(KeyCode.Escape));

        Frame();
        Assert.False(EngineInput.GetKeyUp(KeyCode.Escape));
        // A value outside the enum reads as not held instead of throwing, unlike an unknown mouse
        // button index.
        Assert.False(EngineInput.GetKey((KeyCode)9999));
    }

    [Theory]
    [InlineData(true, KeyCode.Escape, false, true)]
    [InlineData(true, KeyCode.Tab, false, true)]
    // The mouse stays everyone's: the overlay takes only the keyboard.
    [InlineData(true, KeyCode.Mouse0, true, true)]
    [InlineData(false, KeyCode.Escape, true, true)]
    public void A_taken_keyboard_reads_as_up_for_everyone_but_the_overlay(bool taken, KeyCode key, bool everyone, bool overlay)
    {
        // The callback decides whether the keyboard is taken. The row where it returns false shows
        // that installing one hides nothing by itself.
        EngineInput.TakeKeyboard(() => taken);
        try
        {
            Press(key);
            Frame();
            // A taken Escape gives (false, false, true): hidden from the ordinary reads, visible
            // to GetKeyDownTaken. Mouse0 gives true for all three.
            Assert.Equal((everyone, everyone, overlay), (EngineInput.GetKeyDown(key), EngineInput.GetKey(key), EngineInput.GetKeyDownTaken(key)));
            Release(key);
            Frame();
            // The release of a taken key is hidden as well, so ordinary readers see neither edge.
            Assert.Equal(everyone, EngineInput.GetKeyUp(key));
        }
        finally
        {
            // Null gives the keyboard back. The key was released above, so the press below is a
            // fresh one and must be visible in every row.
            EngineInput.TakeKeyboard(null);
        }
        Press(key);
        Frame();
        Assert.True(EngineInput.GetKeyDown(key));
    }

    /// <summary>
    /// The source takes mouse buttons and keys through separate calls; this lets the theory's rows
    /// mix both.
    /// </summary>
    private void Press(KeyCode key)
    {
        if (key == KeyCode.Mouse0)
            source.PressMouse(0);
        else
            source.Press(key);
    }

    private void Release(KeyCode key)
    {
        if (key == KeyCode.Mouse0)
            source.ReleaseMouse(0);
        else
            source.Release(key);
    }

    [Fact]
    public void MouseButtons_AreAlsoKeys()
    {
        source.MousePosition = new Vector2(10f, 20f);
        source.PressMouse(1);
        Frame();
        Assert.True(EngineInput.GetMouseButtonDown(1));
        Assert.True(EngineInput.GetKey(KeyCode.Mouse1));
        Assert.Equal(new Vector3(10f, 20f, 0f), EngineInput.mousePosition);

        source.ReleaseMouse(1);
        Frame();
        Assert.True(EngineInput.GetMouseButtonUp(1));
        // Button indexes are range checked, so a bad one throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.GetMouseButton(5));
    }

    [Fact]
    public void TypedTextAndWheel_LastOneFrame()
    {
        source.Type("ab");
        source.Scroll(new Vector2(0f, -1f));
        Frame();
        Assert.Equal("ab", EngineInput.inputString);
        Assert.Equal(new Vector2(0f, -1f), EngineInput.mouseScrollDelta);

        // Nothing was typed or scrolled since the last tick, so neither value may carry over.
        Frame();
        Assert.Equal("", EngineInput.inputString);
        Assert.Equal(Vector2.Zero, EngineInput.mouseScrollDelta);
    }

    [Fact]
    public void Mouse_IsFingerZeroThroughItsPhases()
    {
        source.MousePosition = new Vector2(100f, 50f);
        source.PressMouse(0);
        Frame();
        Assert.Equal(1, EngineInput.touchCount);
        Assert.Equal(new Touch(0, new Vector2(100f, 50f), Vector2.Zero, TouchPhase.Began), EngineInput.GetTouch(0));

        Frame();
        Assert.Equal(TouchPhase.Stationary, EngineInput.GetTouch(0).phase);

        // The delta is measured against the previous frame: 130 - 100 = 30 on X.
        source.MousePosition = new Vector2(130f, 50f);
        Frame();
        Assert.Equal(TouchPhase.Moved, EngineInput.GetTouch(0).phase);
        Assert.Equal(new Vector2(30f, 0f), EngineInput.GetTouch(0).deltaPosition);

        // A lifted finger stays listed for one frame as Ended, so the count is still 1. Only the
        // next tick removes it, and index 0 then throws.
        source.ReleaseMouse(0);
        Frame();
        Assert.Equal(1, EngineInput.touchCount);
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).phase);

        Frame();
        Assert.Equal(0, EngineInput.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.GetTouch(0));
    }

    [Fact]
    public void ScreenFingers_KeepTheirIds()
    {
        source.TouchDown(3, new Vector2(1f, 1f));
        // Finger 3 gets a tick of its own, so it is already Stationary when finger 7 begins.
        Frame();
        source.TouchDown(7, new Vector2(2f, 2f));
        Frame();
        Assert.Equal(2, EngineInput.touchCount);
        Assert.Equal((3, TouchPhase.Stationary), (EngineInput.GetTouch(0).fingerId, EngineInput.GetTouch(0).phase));
        Assert.Equal((7, TouchPhase.Began), (EngineInput.GetTouch(1).fingerId, EngineInput.GetTouch(1).phase));

        // Fingers still down are listed before ended ones, so 7 moves from index 1 to 0. An index
        // does not follow a finger across frames; fingerId does.
        source.TouchUp(3);
        Frame();
        Assert.Equal(2, EngineInput.touchCount);
        Assert.Equal((7, TouchPhase.Stationary), (EngineInput.GetTouch(0).fingerId, EngineInput.GetTouch(0).phase));
        Assert.Equal((3, TouchPhase.Ended), (EngineInput.GetTouch(1).fingerId, EngineInput.GetTouch(1).phase));
    }

    [Fact]
    public void Gestures_ReportStartHeldAndUpWithFingerCountAndPosition()
    {
        // Each report reads: kind, finger index, touch count, X position.
        var reports = new List<string>();
        Action<Gesture> start = g => reports.Add($"start {g.fingerIndex} {g.touchCount} {g.position.X}");
        Action<Gesture> held = g => reports.Add($"held {g.fingerIndex} {g.touchCount} {g.position.X}");
        Action<Gesture> up = g => reports.Add($"up {g.fingerIndex} {g.touchCount} {g.position.X}");
        TouchGestures.TouchStart += start;
        TouchGestures.TouchHeld += held;
        TouchGestures.TouchUp += up;

        source.MousePosition = new Vector2(200f, 100f);
        source.PressMouse(0);
        Frame();
        source.MousePosition = new Vector2(260f, 100f);
        Frame();
        source.TouchDown(1, new Vector2(900f, 10f)); // a screen finger takes over from the mouse
        Frame();
        // The mouse's touch already ended when the screen finger came down, reported as "up 0 2
        // 260" with its last position. Releasing the button now adds nothing, and only finger 1
        // goes up.
        source.TouchUp(1);
        source.ReleaseMouse(0);
        Frame();
        TouchGestures.TouchStart -= start;
        TouchGestures.TouchHeld -= held;
        TouchGestures.TouchUp -= up;
        // The handlers are gone, so this touch must add no sixth report.
        source.TouchDown(2, Vector2.Zero);
        Frame();

        Assert.Equal(
        [
            "start 0 1 200", "held 0 1 260",
            "start 1 2 900", "up 0 2 260",
            "up 1 1 900",
        ], reports);
    }

    [Fact]
    public void FailingGestureListener_IsLoggedAndOthersStillHear()
    {
        using var log = Log.Capture();
        var heard = 0;
        // The throwing listener is subscribed first, so a count of 1 proves the later one was
        // still called.
        TouchGestures.TouchStart += _ => throw new InvalidOperationException("joystick broke");
        TouchGestures.TouchStart += _ => heard++;

        source.PressMouse(0);
        Frame();

        Assert.Equal(1, heard);
        Assert.Contains(log.Errors, e => e.Contains("joystick broke"));
    }

    [Fact]
    public void Capture_AtSteadyStateAllocatesNothing()
    {
        // A listener, a held key, a held button and a finger give each measured frame real work.
        // The two frames before measuring get past the Began phase and any one-time allocation.
        TouchGestures.TouchHeld += _ => { };
        source.Press(KeyCode.W);
        source.PressMouse(0);
        source.TouchDown(1, Vector2.One);
        Frame();
        Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
