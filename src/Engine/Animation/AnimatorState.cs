namespace Zanvoria.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: its clip's length in seconds at speed 1.</summary>
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds the clip takes at speed 1; a state of no length has played through as soon as it is entered.</summary>
    public float length = 1f;
}
