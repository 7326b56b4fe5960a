namespace Zanvoria.Engine.Bundles;

/// <summary>The kind of an asset as a bundle's table of contents records it; the codes are part of the file format.</summary>
public enum AssetKind : byte
{
    /// <summary>An object template: a JSON tree of objects and components.</summary>
    Template = 1,

    /// <summary>A texture (PNG).</summary>
    Texture = 2,

    /// <summary>A sprite over a whole texture (PNG).</summary>
    Sprite = 3,

    /// <summary>An audio clip (WAV or OGG).</summary>
    AudioClip = 4,

    /// <summary>A font: an ordered list of TrueType faces.</summary>
    Font = 5,

    /// <summary>A shader as source text.</summary>
    Shader = 6,

    /// <summary>A text or binary asset handed over as it is stored.</summary>
    Text = 7,

    /// <summary>A vector animation clip.</summary>
    VectorClip = 8,

    /// <summary>The bundle manifest of a build.</summary>
    Manifest = 9,

    /// <summary>A PNG sliced into sprite frames (see <see cref="Rendering.SpriteSheetCodec"/>).</summary>
    SpriteSheet = 10,
}
