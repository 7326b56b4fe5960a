/// <summary>
/// Labels a SmoothFollow's kind of target, which starts as Camera.
/// </summary>
public enum TargetType
{
    Pet = 0,
    Camera = 1,
}
