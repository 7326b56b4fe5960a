using Zanvoria.Engine.Bundles;

namespace Zanvoria.Pack;

/// <summary>One source file planned into a bundle: its path, the asset name and the kinds it is stored as.</summary>
public sealed record SourceFile(string FullPath, string RelativePath, string AssetName, AssetKind[] Kinds)
{
    private static readonly (string Ending, AssetKind[] Kinds)[] Endings =
    [
        (".font.json", [AssetKind.Font]),
        (".clip.json", [AssetKind.VectorClip]),
        (".sheet.json", [AssetKind.SpriteSheet]),
        (".json", [AssetKind.Template]),
        (".png", [AssetKind.Texture, AssetKind.Sprite]),
        (".wav", [AssetKind.AudioClip]),
        (".ogg", [AssetKind.AudioClip]),
        (".ttf", [AssetKind.Font]),
        (".shader", [AssetKind.Shader]),
        (".clip", [AssetKind.VectorClip]),
        (".txt", [AssetKind.Text]),
        (".bytes", [AssetKind.Text]),
        (".lua", [AssetKind.Text]),
        (".csv", [AssetKind.Text]),
    ];

    /// <summary>The file as an asset; a file of an unknown type stops the build with the known types listed.</summary>
    public static SourceFile Of(string fullPath, string relativePath)
    {
        string fileName = Path.GetFileName(fullPath);
        foreach (var (ending, kinds) in Endings)
        {
            if (fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase) && fileName.Length > ending.Length)
            {
                return new SourceFile(fullPath, relativePath, fileName[..^ending.Length], kinds);
            }
        }
        throw new PackException(
            $"{relativePath}: unknown asset type (known file types: {string.Join(", ", Endings.Select(e => e.Ending))})");
    }
}
