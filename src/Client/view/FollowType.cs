/*
 * Sets the follow kind of a FollowInfo, which starts as ObjectFollowCamera.
 */
namespace ZanClient.Component;

public enum FollowType
{
    ObjectFollowCamera = 0,
    CameraFollowRole = 1,
}
