namespace Zanvoria.Engine.Rendering;

/// <summary>One sphere of a <see cref="CullingGroup"/> changed between seen and unseen.</summary>
public readonly record struct CullingGroupEvent(int index, bool isVisible, bool wasVisible)
{
    public bool hasBecomeVisible => isVisible && !wasVisible;

    public bool hasBecomeInvisible => !isVisible && wasVisible;
}
