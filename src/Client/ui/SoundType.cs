namespace ZanClient.Component;

/// <summary>The kind of sound a template gives a button; templates keep the number.</summary>
public enum SoundType
{
    None = 0,
    Button = 1,
}
