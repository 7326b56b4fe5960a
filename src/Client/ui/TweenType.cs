/// <summary>What a <see cref="ZanClient.Component.TweenAnimation"/> animates; templates keep the number.</summary>
public enum TweenType
{
    None = 0,
    SizeDelta = 1,
    AnchPos = 2,
}
