/*
 * Turns the fingers a source reports into this frame's touches, each with a movement and a phase.
 * CaptureTouches runs once per capture, after the held keys and mouse position are updated,
 * because the mouse stands in as finger 0 when no finger is reported. It swaps the two buffers,
 * matches current fingers to the previous ones by id, then appends those that vanished. Live
 * fingers therefore come before ended ones.
 */
using System.Numerics;

namespace Zanvoria.Engine.Input;

public static partial class Input
{
    private static Touch[] touches = new Touch[4];
    private static Touch[] lastTouches = new Touch[4];
    private static int touchTotal;

    /// <summary>Fingers this frame, counting one that lifted this frame.</summary>
    public static int touchCount => touchTotal;

    public static Touch GetTouch(int index)
    {
        // The unsigned cast turns a negative index into a huge value, so one comparison rejects
        // both ends.
        if ((uint)index >= (uint)touchTotal)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchTotal} touches this frame; read Input.touchCount first.");
        return touches[index];
    }

    // Phases come from comparing this frame's fingers with the last frame's by id: new ids began, known ids
    // moved or stayed, and ids that vanished ended (reported at their last position for one frame).
    private static void CaptureTouches(IInputSource source)
    {
        (lastTouches, touches) = (touches, lastTouches);
        // The old count now describes lastTouches, so it is saved before touchTotal restarts at
        // zero.
        var lastTotal = touchTotal;
        touchTotal = 0;

        var screenFingers = source.TouchCount;
        if (screenFingers > 0)
        {
            for (var i = 0; i < screenFingers; i++)
            {
                var point = source.GetTouch(i);
                AddCurrent(point.Id, point.Position, lastTotal);
            }
        }
        else if (held[(int)KeyCode.Mouse0])
        {
            AddCurrent(0, mouse, lastTotal);
        }

        for (var i = 0; i < lastTotal; i++)
        {
            var last = lastTouches[i];
            // Skipping touches that had already ended keeps an ended touch from being reported
            // again every frame.
            if (last.phase != TouchPhase.Ended && IndexOfCurrent(last.fingerId) < 0)
                Append(last with { deltaPosition = Vector2.Zero, phase = TouchPhase.Ended });
        }
    }

    /// <summary>
    /// An id whose last touch ended counts as new, so a finger reusing it begins again with zero
    /// movement.
    /// </summary>
    private static void AddCurrent(int id, Vector2 position, int lastTotal)
    {
        for (var i = 0; i < lastTotal; i++)
        {
            var last = lastTouches[i];
            if (last.fingerId != id || last.phase == TouchPhase.Ended)
                continue;
            var delta = position - last.position;
            Append(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            return;
        }
        Append(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
    }

    private static int IndexOfCurrent(int id)
    {
        for (var i = 0; i < touchTotal; i++)
            if (touches[i].fingerId == id)
                return i;
        return -1;
    }

    private static void Append(Touch touch)
    {
        // Only the current buffer grows; the other catches up when it is current and fills.
        if (touchTotal == touches.Length)
            Array.Resize(ref touches, touches.Length * 2);
        touches[touchTotal++] = touch;
    }

    private static void ResetTouches()
    {
        touchTotal = 0;
        Array.Clear(touches);
        Array.Clear(lastTouches);
    }
}
