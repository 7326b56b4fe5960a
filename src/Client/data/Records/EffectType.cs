namespace ZanClient.Data;

/// <summary>How an effect's art is drawn.</summary>
public enum EffectType : byte
{
    Sprite = 1,
    Flash = 2,
}
