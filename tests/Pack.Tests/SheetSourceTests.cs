/*
 * Checks how .sheet.json files are built into SpriteSheet assets, and how faulty ones are refused.
 * BuildAndLoad writes an image and a sheet beside it, builds them and loads the sheet back through
 * the engine, so the good cases cover both writing and reading. The bad cases only build, and
 * expect a PackException that starts with the sheet's path. Image sizes matter throughout, because
 * frames are checked against them.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Pack.Tests;

public sealed class SheetSourceTests : IDisposable
{
    private readonly SourceTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The rule matches only .sheet.json files, so the PNG beside them enters the build through the
    /// sheet that names it. The folder name gives the bundle sheets.zv.
    /// </summary>
    private const string Rules = """
        { "bundles": [ { "assetPath": "Sheets", "packType": "PackMultiFile", "fileExtName": ".sheet.json" } ] }
        """;

    /// <summary>A blank RGBA PNG of the given size (only its header is read by the builder; the engine decodes it).</summary>
    private static byte[] Png(int width, int height) =>
        Zanvoria.Engine.Backends.Headless.PngEncoder.Encode(new byte[width * height * 4], width, height);

    private SpriteSheet BuildAndLoad(string source, int width = 128, int height = 64)
    {
        // The default 128x64 image holds four columns and two rows of 32-pixel cells. The asset is
        // loaded as "Spark", the file name without .sheet.json.
        _tree.Rules(Rules).File("Sheets/spark.png", Png(width, height)).File("Sheets/Spark.sheet.json", source).Build();
        var bundle = AssetBundle.LoadFromFile(_tree.OutFile("res/sheets.zv"))!;
        try
        {
            return bundle.LoadAsset<SpriteSheet>("Spark")!;
        }
        finally
        {
            // The caller still reads the sheet after this, so loaded assets must be kept.
            bundle.Unload(false);
        }
    }

    [Fact]
    public void A_grid_is_sliced_left_to_right_then_top_to_bottom()
    {
        SpriteSheet sheet = BuildAndLoad("""{ "image": "spark.png", "pixelsPerUnit": 32, "grid": { "width": 32, "height": 32, "count": 6 } }""");

        // Six of the eight possible cells are taken, so the second row is only half used.
        Assert.Equal(6, sheet.frames.Length);
        Assert.Equal(32f, sheet.pixelsPerUnit);
        // Sprites measure from the bottom-left: the top row of the image is y 32 in a 64-pixel image.
        Assert.Equal(new Rect(0, 32, 32, 32), sheet.frames[0].rect);
        // Frame 3 is the last cell of the top row: x is 3 * 32 = 96. Frame 5 is the second cell of
        // the lower row: x is 32, and y is 64 - 32 - 32 = 0.
        Assert.Equal(new Rect(96, 32, 32, 32), sheet.frames[3].rect);
        Assert.Equal(new Rect(32, 0, 32, 32), sheet.frames[5].rect);
        // 32 pixels at 32 pixels per unit make a size of 1.
        Assert.Equal(new System.Numerics.Vector2(1, 1), sheet.frames[0].size);
    }

    [Fact]
    public void Frames_can_be_listed_one_by_one_with_a_pivot()
    {
        // Listed frames may differ in width; these two fill the image exactly (16 + 112 = 128).
        // The pivot is given once for the sheet and reaches its frames.
        SpriteSheet sheet = BuildAndLoad("""{ "image": "spark.png", "pivot": [0.5, 0], "frames": [[0, 0, 16, 64], [16, 0, 112, 64]] }""");

        Assert.Equal(new[] { 16f, 112f }, sheet.frames.Select(f => f.rect.width));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sheet.frames[1].pivot);
    }

    /// <summary>
    /// Rows rely on the 128x64 image written by the test: it has 4 * 2 = 8 cells, so a count of 9
    /// is too many, and a frame at x 100 with width 64 would end at 164, past the edge. The last
    /// row is cut-off JSON, where only the path prefix is expected, not the parser's wording.
    /// </summary>
    public static TheoryData<string, string> BadSheets => new()
    {
        { """{ "image": "missing.png", "grid": { "width": 32, "height": 32 } }""", "the image 'missing.png' is not there" },
        { """{ "image": "../spark.png", "grid": { "width": 32, "height": 32 } }""", "must lie beside the sheet" },
        { """{ "image": "notes.png", "grid": { "width": 32, "height": 32 } }""", "the image 'notes.png' is not a PNG" },
        { """{ "image": "spark.png", "grid": { "width": 32, "height": 32, "count": 9 } }""", "holds 8 cells of 32x32, not 9" },
        { """{ "image": "spark.png", "grid": { "width": 0, "height": 32 } }""", "a grid needs a positive cell" },
        { """{ "image": "spark.png", "frames": [[100, 0, 64, 64]] }""", "Sprite sheet: frame 0" },
        { """{ "image": "spark.png", "frames": [[0, 0, 16]] }""", "is not a frame [x, y, width, height]" },
        { """{ "image": "spark.png", "frames": [[0, 0, 1.5, 4]] }""", "not a whole number of pixels" },
        { """{ "image": "spark.png", "frames": [] }""", "lays out no frames" },
        { """{ "image": "spark.png", "pixelsPerUnit": 0, "frames": [[0, 0, 4, 4]] }""", "Sprite sheet:" },
        { """{ "grid": {} """, "Sheets/Spark.sheet.json: " },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_malformed_sheet_stops_the_build_naming_the_file_and_the_fault(string source, string message)
    {
        // The text file notes.png is present for all rows but matters only to the one that names
        // it; it separates "not a PNG" from "not there".
        _tree.Rules(Rules).File("Sheets/spark.png", Png(128, 64)).File("Sheets/notes.png", "not an image"u8.ToArray())
            .File("Sheets/Spark.sheet.json", source);

        var e = Assert.Throws<PackException>(() => _tree.Build());

        Assert.StartsWith("Sheets/Spark.sheet.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
