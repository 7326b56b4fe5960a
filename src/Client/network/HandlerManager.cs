using System.Numerics;
using Zanvoria.Engine.Input;

namespace ZanClient.Manager;

/// <summary>
/// Keyboard poller for moving a unit with W, A, S and D. Dormant: nothing sets <see cref="isRunning"/>,
/// and the move and stop actions it would send do nothing.
/// </summary>
public class HandlerManager : BaseManager
{
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    public bool isRunning;

    private readonly KeyCode[] KeyCodes = { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D };
    private int clickCount;
    private bool isPresseUp;

    public override void Initialize()
    {
        isOnUpdate = true;
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!isRunning)
        {
            return;
        }
        SendHeldDirection();
        foreach (KeyCode key in KeyCodes)
        {
            if (Input.GetKeyDown(key))
            {
                isPresseUp = false;
                clickCount++;
            }
            if (Input.GetKeyUp(key))
            {
                clickCount--;
            }
        }
        if (clickCount == 0 && !isPresseUp)
        {
            isPresseUp = true;
        }
    }

    public void SendMoveAction(Vector2 direction)
    {
    }

    public void SendStopAction()
    {
    }

    /// <summary>The held direction keys, pairs first, as a unit vector (y up).</summary>
    private void SendHeldDirection()
    {
        bool w = Input.GetKey(KeyCode.W), a = Input.GetKey(KeyCode.A), s = Input.GetKey(KeyCode.S), d = Input.GetKey(KeyCode.D);
        if (w && a)
        {
            SendMoveAction(new Vector2(-Diagonal, Diagonal));
        }
        else if (w && d)
        {
            SendMoveAction(new Vector2(Diagonal, Diagonal));
        }
        else if (a && s)
        {
            SendMoveAction(new Vector2(-Diagonal, -Diagonal));
        }
        else if (s && d)
        {
            SendMoveAction(new Vector2(Diagonal, -Diagonal));
        }
        else if (w)
        {
            SendMoveAction(Vector2.UnitY);
        }
        else if (s)
        {
            SendMoveAction(-Vector2.UnitY);
        }
        else if (a)
        {
            SendMoveAction(-Vector2.UnitX);
        }
        else if (d)
        {
            SendMoveAction(Vector2.UnitX);
        }
    }
}
