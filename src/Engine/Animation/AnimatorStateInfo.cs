namespace Zanvoria.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays now: the state, its length and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float length, float normalizedTime)
    {
        this.name = name;
        this.length = length;
        this.normalizedTime = normalizedTime;
    }

    /// <summary>The state's name; empty when the animator has no state.</summary>
    public string name { get; }

    public float length { get; }

    /// <summary>Played time over the clip's length: 1 when it has played once, and it goes on growing (2 after twice).</summary>
    public float normalizedTime { get; }

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}
