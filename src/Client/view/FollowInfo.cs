using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>One follow pair of <see cref="CObjectFollow"/>.</summary>
public class FollowInfo
{
    public string itemName = "";
    public FollowType followType;
    public float offset_x = 0.2f;
    public Transform? cameraTarget;
    public Transform? followTarget;
}
