/*
 * Gives the pack tests a throwaway folder with an asset source and a build output, and the means
 * to fill, build and compare them. File, Rules and Sample write sources and return the tree, so
 * calls can be chained up to Build. OutFile and Snapshot then look at the result, and Dispose
 * deletes it all.
 */
using System.Text;

namespace Zanvoria.Pack.Tests;

/// <summary>A temporary asset source folder and output folder; deleted with the fixture.</summary>
internal sealed class SourceTree : IDisposable
{
    public SourceTree()
    {
        // The random name keeps trees apart when several exist at once. The output folder is not
        // created here; it appears with the first build.
        Root = Path.Combine(Path.GetTempPath(), "zv-pack-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "assets");
        Output = Path.Combine(Root, "content");
        Directory.CreateDirectory(Source);
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    /// <summary>
    /// Shared by the sample's images, which therefore differ only in name and folder. It must stay
    /// acceptable to the builder's PNG check and loadable by the engine.
    /// </summary>
    public static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
        0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0x1F, 0x15, 0xC4, 0x89,
        0, 0, 0, 13, 0x49, 0x44, 0x41, 0x54, 0x78, 0x9C, 0x63, 0xF8, 0xCF, 0xC0, 0xF0, 0x1F, 0, 5, 0, 1, 0xFF, 0x89, 0x99, 0x3D, 0x1D,
        0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
    ];

    /// <summary>
    /// The builder takes its rules from pack.json at the top of the source folder. Calling this
    /// after Sample replaces the sample's rules.
    /// </summary>
    public SourceTree Rules(string json) => File("pack.json", json);

    /// <summary>
    /// GetBytes adds no byte order mark, so the file holds just the given text.
    /// </summary>
    public SourceTree File(string relative, string text) => File(relative, Encoding.UTF8.GetBytes(text));

    public SourceTree File(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The full name is needed because this class's own File methods hide the System.IO type.
        // An existing file is overwritten, which is how tests change a source between builds.
        System.IO.File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>UI templates that use an atlas texture, an atlas, and a sound per file.</summary>
    public SourceTree Sample()
    {
        // Three rules with different pack types give five bundles: two atlases, two UI templates
        // and one for texts.
        Rules("""
            { "bundles": [
              { "assetPath": "Atlas", "packType": "PackMultiDirectory", "fileExtName": ".png" },
              { "assetPath": "UI", "packType": "PackSingleFile", "fileExtName": ".json" },
              { "assetPath": "Texts", "packType": "PackMultiFile", "fileExtName": "" }
            ] }
            """);
        File("Atlas/Common/button.png", Png);
        File("Atlas/Common/frame.png", Png);
        File("Atlas/Icons/sword.png", Png);
        File("Texts/notes.txt", "hello");
        File("UI/Login.json", """
            { "name": "Login", "components": [
              { "type": "Image", "fields": { "sprite": { "asset": "button", "bundle": "Atlas/Common" } } } ] }
            """);
        // Bag uses the icon atlas directly and the common atlas only through Login, which gives
        // tests an indirect dependency. Its bundle "icons" is a short form that the build must
        // resolve to atlas/icons.zv.
        File("UI/Bag.json", """
            { "name": "Bag", "children": [
              { "name": "Slot", "components": [ { "type": "Image", "fields": { "sprite": { "asset": "sword", "bundle": "icons" } } } ] },
              { "name": "Header", "components": [ { "type": "Panel", "fields": { "login": { "asset": "Login", "bundle": "ui/login" } } } ] } ] }
            """);
        return this;
    }

    public PackOptions Options => new() { Source = Source, Output = Output };

    /// <summary>
    /// Each call uses a new ContentBuilder on the same folders, so a repeated build meets the files
    /// left by the one before.
    /// </summary>
    public BuildResult Build() => new ContentBuilder(Options).Build();

    public string OutFile(string relative) => Path.Combine(Output, relative);

    /// <summary>
    /// Keys are relative to the output folder, so snapshots of different trees can be compared. It
    /// needs an earlier build, since listing a missing folder throws.
    /// </summary>
    public Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(Output, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(Output, p), System.IO.File.ReadAllBytes);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
