namespace Zanvoria.Engine.Clips;

/// <summary>How a part moves from one key to the next; the codes are part of the clip file format.</summary>
public enum ClipEase : byte
{
    /// <summary>Even motion from key to key.</summary>
    Linear = 0,

    /// <summary>The part stays as this key says until the next key.</summary>
    Hold = 1,

    /// <summary>Slow out of this key, fast in the middle, slow into the next (smoothstep).</summary>
    EaseInOut = 2,

    /// <summary>Starts slowly and speeds up into the next key (quadratic): a wind-up.</summary>
    EaseIn = 3,

    /// <summary>Starts fast and settles into the next key (quadratic): a follow-through.</summary>
    EaseOut = 4,
}
