/*
 * Keeps a list of named pairs and, in OnLateUpdate, moves one side of each from the position of
 * the other. Pairs run in the order they were added, so a layer listed before the pair that moves
 * its camera uses the camera's position from before that move.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.Component;

/// <summary>Follow pairs evaluated after every frame: parallax layers that track the camera's x, or cameras that track a unit.</summary>
public class CObjectFollow : GameBehaviour
{
    private readonly List<FollowInfo> follows = new();

    /// <summary>Adds a pair unless one of that name exists; no camera means the main camera.</summary>
    public void AddItem(string name, FollowType type, float offset_x, Transform? camera, Transform? target)
    {
        for (int i = 0; i < follows.Count; i++)
        {
            if (follows[i].itemName == name)
            {
                return;
            }
        }
        // Resolved once, here; a later change of main camera does not reach the pair.
        camera ??= Camera.main?.transform;
        follows.Add(new FollowInfo { itemName = name, followType = type, offset_x = offset_x, cameraTarget = camera, followTarget = target });
    }

    public void RemoveItem(string strKey)
    {
        for (int i = follows.Count - 1; i >= 0; i--)
        {
            if (follows[i].itemName == strKey)
            {
                follows.RemoveAt(i);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < follows.Count; i++)
        {
            FollowInfo info = follows[i];
            // A pair with a missing side is skipped but stays listed until RemoveItem, and its
            // name stays taken.
            if (!Exists(info.cameraTarget) || !Exists(info.followTarget))
            {
                continue;
            }
            Transform camera = info.cameraTarget!, target = info.followTarget!;
            switch (info.followType)
            {
                case FollowType.ObjectFollowCamera:
                    var p = target.position;
                    // Computed afresh from the camera, not accumulated: camera x 10 with offset_x
                    // 0.5 puts the layer at x 5.
                    target.position = new System.Numerics.Vector3(camera.position.X * info.offset_x, p.Y, p.Z);
                    break;
                case FollowType.CameraFollowRole:
                    var u = target.position;
                    camera.position = new System.Numerics.Vector3(u.X, camera.position.Y, u.Z);
                    break;
            }
        }
    }
}
