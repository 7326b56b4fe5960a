using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Input;

public partial class Joystick
{
    private const float DegreesPerRadian = 57.29578f;

    private void On_TouchStart(Gesture gesture)
    {
        if (gesture.position.X > percent * Screen.width || gesture.touchCount > 1)
        {
            return;
        }
        isDragging = true;
        returnHandle = false;
        if (Exists(mTrans) && TryCanvasPoint(gesture.position, out var point))
        {
            if (Vector2.Distance(point, mTrans!.anchoredPosition) > radius)
            {
                // The handle keeps its offset: the stick comes to the finger.
                mTrans.anchoredPosition = point;
            }
            else
            {
                GetJoystickOffset(gesture.position);
            }
        }
        OnJoystickStart?.Invoke(Coordinates);
        if (fingerIndex == -1)
        {
            fingerIndex = gesture.fingerIndex;
        }
    }

    private void On_TouchMove(Gesture gesture)
    {
        if (gesture.fingerIndex != fingerIndex)
        {
            return;
        }
        if (returnHandle && !isDragging)
        {
            return;
        }
        // During a drag the finger may wander anywhere.
        if (gesture.position.X > percent * Screen.width && !isDragging)
        {
            return;
        }
        GetJoystickOffset(gesture.position);
        var direction = Coordinates;
        float length = direction.Length();
        float angle = length < 1e-15f ? 0f : MathF.Acos(Math.Clamp(direction.Y / length, -1f, 1f)) * DegreesPerRadian;
        // The sign of the z part of up × direction: pushed right turns clockwise.
        float sign = direction.X > 0f ? -1f : 1f;
        if (Exists(background))
        {
            background!.localEulerAngles = new Vector3(0f, 0f, angle * sign);
        }
        OnJoystickMove?.Invoke(direction, angle * sign);
    }

    private void On_TouchUp(Gesture gesture)
    {
        if (gesture.fingerIndex != fingerIndex)
        {
            return;
        }
        isDragging = false;
        returnHandle = true;
        fingerIndex = -1;
        if (Exists(mTrans))
        {
            mTrans!.anchoredPosition = startPos;
        }
        if (Exists(background))
        {
            background!.localEulerAngles = Vector3.Zero;
        }
        // The handle is left where it is; it glides back over the next frames.
        OnJoystickEnd?.Invoke();
    }

    /// <summary>A touch in the canvas's frame measured from its lower-left corner, the frame of the stick's anchored position.</summary>
    private bool TryCanvasPoint(Vector2 screenPosition, out Vector2 point)
    {
        point = Vector2.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, screenPosition, UICamera, out var local))
        {
            return false;
        }
        var size = canvas!.rect.size;
        point = local + new Vector2(canvas.pivot.X * size.X, canvas.pivot.Y * size.Y);
        return true;
    }
}
