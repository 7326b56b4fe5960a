/*
 * Binds each built-in asset kind to the type it loads as and the function that builds it from a
 * name and payload. These functions reject a payload by throwing, which Decode turns into null and
 * an error text.
 */
using System.Text;
using Zanvoria.Engine.Audio;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.Shaders;

namespace Zanvoria.Engine.Bundles;

public static partial class AssetDecoders
{
    /// <summary>
    /// Runs from the static constructor, after the field initialisers have created the lock and
    /// table that Register needs.
    /// </summary>
    private static void RegisterDefaults()
    {
        // A null from Read must become an exception, or Decode would return null with an empty
        // error.
        Register(AssetKind.Template, typeof(GameObject), (name, payload) =>
            TemplateSerializer.Read(Encoding.UTF8.GetString(payload), "template " + name)
            ?? throw new InvalidDataException("template JSON is malformed"));
        Register(AssetKind.Texture, typeof(Texture2D), Texture2D.Decode);
        Register(AssetKind.Sprite, typeof(Sprite), (name, payload) => Sprite.Create(Texture2D.Decode(name, payload)));
        Register(AssetKind.Text, typeof(TextAsset), (name, payload) => new TextAsset(name, payload));
        // The entry name is dropped because the manifest's constructor sets its own.
        Register(AssetKind.Manifest, typeof(AssetBundleManifest), (_, payload) =>
            AssetBundleManifest.Parse(payload, out string error) ?? throw new InvalidDataException(error));
        Register(AssetKind.Font, typeof(Font), (name, payload) => Font.FromBytes(name, FontPayload.Decode(payload)));
        Register(AssetKind.AudioClip, typeof(AudioClip), AudioClip.FromBytes);
        Register(AssetKind.VectorClip, typeof(VectorClip), (name, payload) => VectorClipCodec.Read(name, payload));
        Register(AssetKind.SpriteSheet, typeof(SpriteSheet), (name, payload) => SpriteSheetCodec.Read(name, payload));
        // Strict decoding: invalid UTF-8 throws instead of turning into replacement characters.
        Register(AssetKind.Shader, typeof(Shader), (name, payload) => new Shader(name, new UTF8Encoding(false, true).GetString(payload)));
    }
}
