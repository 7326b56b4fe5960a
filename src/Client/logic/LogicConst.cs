namespace ZanClient.Logic;

/// <summary>Values of the battle world shared with the battle's set-up.</summary>
public static class LogicConst
{
    /// <summary>Half the camera's view width in world units.</summary>
    public static float Viewport_Margin;
}
