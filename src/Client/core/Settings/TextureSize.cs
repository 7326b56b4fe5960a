/// <summary>
/// Texture size steps stored as indexes, not pixels: 1024 &lt;&lt; 2 gives the 4096 of MAX_4096.
/// </summary>
public enum TextureSize
{
    MAX_1024 = 0,
    MAX_2048 = 1,
    MAX_4096 = 2,
    MAX_8192 = 3,
}
