namespace Zanvoria.Engine.Tweening;

/// <summary>How a path tween joins its waypoints; scripts keep the number, so the order is fixed.</summary>
public enum PathType
{
    /// <summary>Straight lines between waypoints.</summary>
    Linear = 0,

    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom = 1,
}
