/*
 * Moves its own transform after a target. SetActiveTarget stores the target, offsets and speed
 * limit and jumps there through SetCameraPos; OnLateUpdate then damps towards the target's
 * position for as long as the target exists. Both paths share the velocity field when they damp.
 */
using System.Numerics;
using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>Makes a camera rig follow a target with damped motion, with an optional jump to the target plus whole-unit offsets.</summary>
public class SmoothFollow : CameraBase
{
    private float dampTime = 0.2f;
    private float xOffset = 32f;
    private float yOffset = 128f;
    private float maxSpeed = 10000f;
    private Transform? myTrans;
    private Transform? mTarget;
    /// <summary>
    /// Passed by reference to each damping step, which continues from the speed the last one left.
    /// </summary>
    private Vector3 velocity = new(1f, 1f, 0f);
    public bool activeUse;
    public TargetType type = TargetType.Camera;

    public Transform Trans => myTrans ??= transform;

    public void SetActiveTarget(Transform target, float offsetX, float offsetY, float maxSpeed)
    {
        mTarget = target;
        xOffset = offsetX;
        yOffset = offsetY;
        activeUse = true;
        this.maxSpeed = maxSpeed;
        SetCameraPos(true);
    }

    public void SetCameraPos(bool isDirMove)
    {
        if (!Exists(Trans) || !activeUse || !Exists(mTarget))
        {
            return;
        }
        Vector3 target = mTarget!.position;
        // Fractions are cut towards zero: a target at (10.6, 200.9) with offsets 32 and 128 gives
        // (42, 72).
        var dest = new Vector3(MathF.Truncate(target.X + xOffset), MathF.Truncate(target.Y - yOffset), target.Z);
        Trans.position = isDirMove ? dest : SmoothDamp(dest);
    }

    public Vector3 SmoothDamp(Vector3 destPos) =>
        Mathx.SmoothDamp(Trans.position, destPos, ref velocity, dampTime, maxSpeed, Time.deltaTime);

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (Exists(mTarget))
        {
            Trans.position = SmoothDamp(mTarget!.position);
        }
    }
}
