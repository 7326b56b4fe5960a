/*
 * Checks the path of a clip from its JSON source to the loaded VectorClip: parsing, cutting
 * polygons into triangles, packing, loading and posing between keys. Most tests write a source
 * into _tree, build it and look at the loaded clip or at the PackException that stopped the build.
 * The Swordsman source is the shared good example, and With makes small sources with one thing
 * wrong. The triangulator is also tested directly, without a build.
 */
using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Clips;
using Zanvoria.Pack.Clips;

namespace Zanvoria.Pack.Tests;

public sealed class ClipSourceTests : IDisposable
{
    private readonly SourceTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The only rule packs each folder below Clips into its own bundle, so Clips/Hero ends up in
    /// res/clips/hero.zv, the path the tests read.
    /// </summary>
    private const string Rules = """
        { "bundles": [ { "assetPath": "Clips", "packType": "PackMultiDirectory", "fileExtName": "" } ] }
        """;

    // A body with a gradient and an outline, a round head, and an L-shaped (concave) arm.
    internal const string Swordsman = """
        { "frameRate": 24,
          "shapes": [
            { "name": "body", "rect": { "min": [-0.3, 0], "max": [0.3, 1] },
              "fill": { "from": [0, 0], "to": [0, 1], "colors": ["#000000", "#FF0000"] },
              "outline": { "color": "#101010", "width": 0.05 } },
            { "name": "head", "ellipse": { "center": [0, 0], "radius": 0.25, "segments": 16 }, "fill": "#F0C8A0" },
            { "name": "arm", "polygon": [[0, 0], [0.5, 0], [0.5, 0.1], [0.1, 0.1], [0.1, 0.4], [0, 0.4]], "fill": "#20408080" }
          ],
          "sequences": [
            { "name": "Default", "frames": 11, "parts": [
              { "shape": "body", "keys": [ { "frame": 0 } ] },
              { "shape": "head", "keys": [ { "frame": 0, "position": [0, 1.2], "ease": "easeInOut" }, { "frame": 10, "position": [0, 1.4] } ] },
              { "shape": "arm", "keys": [
                { "frame": 0, "position": [0.3, 0.7], "rotation": 0, "scale": 1 },
                { "frame": 4, "position": [0.3, 0.7], "rotation": 90, "scale": [2, 1], "color": "#FFFFFF00", "ease": "hold" },
                { "frame": 10, "position": [0.3, 0.9] } ] } ] },
            { "name": "Wave", "frames": 1, "parts": [ { "shape": "arm", "keys": [ { "frame": 0 } ] } ] }
          ] }
        """;

    /// <summary>
    /// Runs a source through the whole pack and load path. The asset takes the file name without
    /// .clip.json, here 1001_attack.
    /// </summary>
    private VectorClip BuildAndLoad(string source)
    {
        _tree.Rules(Rules).File("Clips/Hero/1001_attack.clip.json", source).Build();
        var bundle = AssetBundle.LoadFromFile(_tree.OutFile("res/clips/hero.zv"))!;
        try
        {
            return bundle.LoadAsset<VectorClip>("1001_attack")!;
        }
        finally
        {
            // Passing false closes the bundle but keeps the loaded clip, which the caller goes on
            // using.
            bundle.Unload(false);
        }
    }

    [Fact]
    public void A_source_builds_into_a_clip_that_loads_back_with_its_shapes_and_keys()
    {
        VectorClip clip = BuildAndLoad(Swordsman);

        Assert.Equal("1001_attack", clip.name);
        Assert.Equal(24f, clip.FrameRate);
        Assert.Equal(new[] { "Default", "Wave" }, clip.Sequences.Select(s => s.Name));
        // The rectangle: 4 fill points and 2 triangles, then a band of 4 inner and 4 outer points and 8 triangles.
        ClipShape body = clip.Shapes[0];
        Assert.Equal(4 + 8, body.Vertices.Length);
        Assert.Equal((2 + 8) * 3, body.Indices.Length);
        Assert.Equal(Color.FromBytes(0, 0, 0), body.Colors[0]);
        // The gradient runs from the bottom to the top of the rectangle: point 0 is a bottom
        // corner and black, point 2 a top corner and red.
        Assert.Equal(Color.FromBytes(255, 0, 0), body.Colors[2]);
        // The points after the four of the fill belong to the outline, and its colour #101010 is
        // 16 in each channel.
        Assert.All(body.Colors.Skip(4), c => Assert.Equal(Color.FromBytes(16, 16, 16), c));
        // Sixteen segments give 16 points around the head, and a polygon of n points is cut into n
        // - 2 triangles: 14 triangles, 42 indices.
        Assert.Equal((16 - 2) * 3, clip.Shapes[1].Indices.Length);
        // The last pair of digits in an eight-digit colour is the alpha.
        Assert.Equal(Color.FromBytes(0x20, 0x40, 0x80, 0x80), clip.Shapes[2].Colors[0]);

        ClipTrack arm = clip.Sequences[0].Tracks[2];
        // A track refers to its shape by position in the clip's list, and the arm is the third
        // shape.
        Assert.Equal(2, arm.Shape);
        // Sources give rotation in degrees and the compiled clip holds radians, so 90 becomes pi /
        // 2.
        Assert.Equal(MathF.PI / 2, arm.Keys[1].Rotation, 5);
        Assert.Equal(new Vector2(2, 1), arm.Keys[1].Scale);
        Assert.Equal(ClipEase.Hold, arm.Keys[1].Ease);
        // A single number as scale applies to both axes.
        Assert.Equal(Vector2.One, arm.Keys[0].Scale);
    }

    [Fact]
    public void Parts_are_placed_between_keys_by_their_ease()
    {
        VectorClip clip = BuildAndLoad(Swordsman);
        ClipTrack head = clip.Sequences[0].Tracks[1], arm = clip.Sequences[0].Tracks[2];

        // Frame 5 is halfway between the keys at 0 and 10, where easeInOut is also at one half:
        // 1.2 + 0.2 * 0.5 = 1.3.
        Assert.True(ClipPose.TryAt(head, 5f, out ClipPose middle));
        Assert.Equal(1.3f, middle.Position.Y, 4);
        // A quarter of the way, 3t² - 2t³ gives 0.1875 - 0.03125 = 0.15625, so the head is at
        // 1.23125 instead of the 1.25 of a linear move.
        Assert.True(ClipPose.TryAt(head, 2.5f, out ClipPose quarter));
        Assert.Equal(1.2f + 0.2f * 0.15625f, quarter.Position.Y, 4); // smoothstep(0.25)
        // Frame 2 lies midway between keys 0 and 4, and the first key names no ease, so the move
        // is linear: 45 degrees. The alpha goes from 1, the value when no color is given, to 0 and
        // is 0.5 here.
        Assert.True(ClipPose.TryAt(arm, 2f, out ClipPose turning));
        Assert.Equal(MathF.PI / 4, turning.Rotation, 4);
        Assert.Equal(0.5f, turning.Color.a, 2);
        // The key at frame 4 has the ease "hold", so its values stay until frame 10. A linear move
        // would already have raised the arm from 0.7 to 0.8 at frame 7.
        Assert.True(ClipPose.TryAt(arm, 7f, out ClipPose held));
        Assert.Equal(MathF.PI / 2, held.Rotation, 4);
        Assert.Equal(0.7f, held.Position.Y, 4);
    }

    [Fact]
    public void The_same_source_gives_the_same_bytes_and_an_unchanged_source_is_not_written_again()
    {
        _tree.Rules(Rules).File("Clips/Hero/1001_attack.clip.json", Swordsman);
        _tree.Build();
        byte[] first = File.ReadAllBytes(_tree.OutFile("res/clips/hero.zv"));
        // The second build runs in the same tree and so finds the output of the first one. Nothing
        // changed in between, so it must report no written file.
        BuildResult again = _tree.Build();

        Assert.Empty(again.Written);
        Assert.Equal(first, File.ReadAllBytes(_tree.OutFile("res/clips/hero.zv")));
    }

    /// <summary>
    /// Covers both directions of travel, corners that point inwards, and a point in the middle of a
    /// straight edge, each of which can upset a triangulator in its own way.
    /// </summary>
    public static TheoryData<string, string> Polygons => new()
    {
        { "[[0,0],[1,0],[1,1],[0,1]]", "square" },
        { "[[0,1],[1,1],[1,0],[0,0]]", "clockwise square" },
        { "[[0,0],[3,0],[3,1],[1,1],[1,3],[0,3]]", "L" },
        { "[[0,2],[0.6,0.6],[2,0.5],[0.9,-0.4],[1.2,-2],[0,-1],[-1.2,-2],[-0.9,-0.4],[-2,0.5],[-0.6,0.6]]", "star" },
        { "[[0,0],[4,0],[4,3],[3,3],[3,1],[1,1],[1,3],[0,3]]", "U" },
        { "[[0,0],[1,0],[2,0],[2,1],[0,1]]", "straight corner" },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Polygons_are_cut_into_upright_triangles_that_cover_them_exactly(string points, string _)
    {
        Vector2[] polygon = System.Text.Json.JsonDocument.Parse(points).RootElement.EnumerateArray()
            .Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray();

        int[] triangles = PolygonTriangulator.Triangulate(polygon);

        // The L has 6 points and so 4 triangles and 12 indices. The straight corner keeps its
        // middle point as well: 5 points, 3 triangles.
        Assert.Equal((polygon.Length - 2) * 3, triangles.Length);
        float covered = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            // A positive signed area means counter-clockwise, also for the polygon listed
            // clockwise, so the triangulator has to turn that one round. Zero fails, which rules
            // out a flat triangle along a straight edge.
            float twice = PolygonTriangulator.SignedArea([polygon[triangles[t]], polygon[triangles[t + 1]], polygon[triangles[t + 2]]]);
            Assert.True(twice > 0, $"triangle {t / 3} is not counter-clockwise");
            covered += twice;
        }
        // The clockwise square has a negative area, hence Abs. Both sides come from SignedArea, so
        // its scale does not matter. With all triangles positive, a gap lowers the sum and an
        // overlap raises it.
        Assert.Equal(MathF.Abs(PolygonTriangulator.SignedArea(polygon)), covered, 3);
    }

    /// <summary>
    /// SHAPE and PARTS are filled in by With. Replace is case-sensitive, so the "shapes" and
    /// "parts" keys stay as they are.
    /// </summary>
    private const string Wrap = """
        { "shapes": [ { "name": "s", SHAPE } ], "sequences": [ { "name": "Default", "frames": 4, "parts": [ PARTS ] } ] }
        """;

    /// <summary>
    /// Both defaults are valid, a triangle and one key at frame 0, so a case that passes one
    /// argument has its fault in that argument alone.
    /// </summary>
    private static string With(string shape = "\"polygon\": [[0,0],[1,0],[0,1]]", string parts = "{ \"shape\": \"s\", \"keys\": [ { \"frame\": 0 } ] }") =>
        Wrap.Replace("SHAPE", shape).Replace("PARTS", parts);

    /// <summary>
    /// Each source is paired with a part of the message it must cause. Frames count from 0, so a
    /// key at frame 4 is already outside a sequence of 4 frames. The last source is cut off in the
    /// middle of the JSON, and only the file name is expected because the rest of the text comes
    /// from the parser.
    /// </summary>
    public static TheoryData<string, string> BadSources => new()
    {
        { With("\"polygon\": [[0,0],[1,1],[1,0],[0,1]]"), "shape 's': the polygon crosses itself" },
        { With("\"polygon\": [[0,0],[1,1],[2,2]]"), "shape 's': the polygon has no area" },
        { With("\"polygon\": [[0,0],[1,1]]"), "shape 's': a polygon needs at least 3 points, not 2" },
        { With("\"polygon\": [[0,0],[1,0],[1,0],[0,1]]"), "shape 's': points 1 and 2 are the same point" },
        { With("\"polygon\": [[0,0],[1,0],[\"a\",1]]"), "shape 's': [\"a\",1] is not a point [x, y]" },
        { With("\"polygon\": [[0,0],[1,0],[0,1]], \"fill\": \"red\""), "shape 's': \"red\" is not a colour" },
        { With("\"ellipse\": { \"radius\": 1, \"segments\": 2 }"), "shape 's': an ellipse needs 3 to 1024 segments" },
        { With("\"circle\": 1"), "shape 's': a shape needs a 'polygon', an 'ellipse' or a 'rect'" },
        { With("\"polygon\": [[0,0],[1,0],[0,1]], \"outline\": { \"width\": 0 }"), "shape 's': an outline needs a positive 'width'" },
        { With(parts: "{ \"shape\": \"t\", \"keys\": [ { \"frame\": 0 } ] }"), "part 0 (t): no shape has this name" },
        { With(parts: "{ \"shape\": \"s\", \"keys\": [ { \"frame\": 4 } ] }"), "key 0 is at frame 4, outside the sequence's 4 frames" },
        { With(parts: "{ \"shape\": \"s\", \"keys\": [ { \"frame\": 2 }, { \"frame\": 1 } ] }"), "key 1 (frame 1) does not come after frame 2" },
        { With(parts: "{ \"shape\": \"s\", \"keys\": [] }"), "a part needs at least one key" },
        { With(parts: "{ \"shape\": \"s\", \"keys\": [ { \"frame\": 0, \"ease\": \"bounce\" } ] }"), "unknown ease 'bounce'" },
        { With(parts: "{ \"shape\": \"s\", \"keys\": [ { \"position\": [0, 0] } ] }"), "'frame' is missing" },
        { With().Replace("\"frames\": 4", "\"frames\": 0"), "sequence 'Default': frames must be 1 to 65535" },
        { With().Replace("\"frameRate\"", "\"x\"").Replace("{ \"shapes\"", "{ \"frameRate\": -1, \"shapes\""), "needs a positive frame rate" },
        { """{ "shapes": [], "sequences": [] }""", "the clip has no sequences" },
        { With()[..40], "1001_idle.clip.json: " },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_malformed_source_stops_the_build_naming_the_file_and_the_fault(string source, string message)
    {
        _tree.Rules(Rules).File("Clips/Hero/1001_idle.clip.json", source);

        var e = Assert.Throws<PackException>(() => _tree.Build());

        // The message starts with the path below the source root, so that an artist can find the
        // file; the fault follows it.
        Assert.StartsWith("Clips/Hero/1001_idle.clip.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_damaged_compiled_clip_among_the_sources_stops_the_build()
    {
        // Compiles the good example in memory and drops the last three bytes, which gives a .clip
        // file that starts correctly and ends too early.
        byte[] clip = VectorClipCodec.Write(ClipSourceCompiler.Compile("x", System.Text.Encoding.UTF8.GetBytes(Swordsman), "x"));
        _tree.Rules(Rules).File("Clips/Hero/1001_run.clip", clip[..^3]);

        var e = Assert.Throws<PackException>(() => _tree.Build());

        // An already compiled clip is read and checked during the build, not just copied. The
        // message joins the source path with the reader's own text, which uses the name from the
        // file, 1001_run, and not the "x" it was compiled under.
        Assert.StartsWith("Clips/Hero/1001_run.clip: clip '1001_run': the file ends", e.Message);
    }
}
