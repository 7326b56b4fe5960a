/*
 * Checks the geometry that a filled Image sends to the renderer. Linear fills come out as one
 * rectangle, or one texture command when a sprite is set, and radial fills as a triangle list. The
 * tests set up the image through Filled, run a frame and compare the recorded command with
 * positions worked out by hand. Widgets are placed with y up from the bottom-left, but the
 * recorded commands have y down, so vertical positions are flipped against a screen height of 240.
 */
using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class ImageFillTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private Image Filled(FillMethod method, int origin, float amount, Sprite? sprite = null)
    {
        // 200x100 at screen (20, 40) from the bottom-left: on the y-down screen its top is 240 - 140 = 100.
        var image = _ui.Widget<Image>("Bar", 20, 40, 200, 100);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// The origin picks the edge the fill grows from. A quarter of 200 is 50 wide, starting at x 20
    /// from origin 0 or at 20 + 150 = 170 from origin 1. Vertical origin 0 is the bottom, so half
    /// of it starts at y 150 on the y-down screen.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 20, 100, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 170, 100, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 20, 150, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 20, 100, 200, 50)]
    public void LinearFillsDrawTheirFractionFromTheOrigin(FillMethod method, int origin, float amount,
        float x, float y, float w, float h)
    {
        Filled(method, origin, amount);
        _ui.Frames();
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<RectCommand>());
        Assert.Equal(new Rect(x, y, w, h), drawn.Rect);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0, 0.375f)]
    [InlineData(FillMethod.Radial360, 1, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.875f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f)]
    [InlineData(FillMethod.Radial180, 1, 1f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, 1f)]
    public void RadialFillsCoverTheirFractionOfASquare(FillMethod method, int origin, float amount)
    {
        // The fill follows the angle, as the player sees a clock hand sweep; on a square the area matches the
        // fraction exactly at these eighths of a turn, which is what makes the check exact.
        var image = Filled(method, origin, amount);
        // Narrowing the widget to a square leaves its corner in place, so the vertices must stay
        // within x 20 to 120 and y 100 to 200.
        image.rectTransform.sizeDelta = new Vector2(100, 100);
        _ui.Frames();
        var triangles = Assert.Single(_ui.Renderer.LastFrame.OfType<TrianglesCommand>()).Vertices;
        float area = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (triangles[i].Position, triangles[i + 1].Position, triangles[i + 2].Position);
            // Half the cross product of two edges is the triangle's area. Abs makes the winding
            // irrelevant, and the sum equals the covered area as long as the triangles don't
            // overlap.
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(100 * 100 * amount, area, 1);
        Assert.All(triangles, v => Assert.InRange(v.Position.X, 20 - 0.01f, 120.01f));
        Assert.All(triangles, v => Assert.InRange(v.Position.Y, 100 - 0.01f, 200.01f));
    }

    [Fact]
    public void ClockwiseRadialFromTheBottomFillsTheLeftSideFirst()
    {
        Filled(FillMethod.Radial360, 0, 0.25f);
        _ui.Frames();
        var vertices = Assert.Single(_ui.Renderer.LastFrame.OfType<TrianglesCommand>()).Vertices;
        // A quarter turn clockwise from straight down covers the lower-left quarter (screen x < centre, y > centre).
        Assert.All(vertices, v => Assert.True(v.Position.X <= 120.01f && v.Position.Y >= 149.99f));
    }

    [Fact]
    public void ASpriteFillShowsTheMatchingPartOfItsTexture()
    {
        var texture = Texture2D.FromPng("bar", PngEncoder.Encode(new byte[64 * 32 * 4], 64, 32))!;
        var sprite = Sprite.Create(texture);
        Filled(FillMethod.Horizontal, 0, 0.5f, sprite);
        _ui.Frames();
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<TextureCommand>());
        // Half of a 64x32 texture is its left 32x32 part, drawn into the left 100 of the 200
        // units. Source and destination must be cut by the same fraction, or the picture would be
        // squeezed.
        Assert.Equal(new Rect(0, 0, 32, 32), drawn.Source);
        Assert.Equal(new Rect(20, 100, 100, 100), drawn.Destination);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(7f, 1f)]
    public void FillAmountIsClamped(float set, float read)
    {
        // The value is read straight back without a frame, so the clamp to 0 to 1 has to be in the
        // property and not in the drawing.
        var image = Filled(FillMethod.Horizontal, 0, set);
        Assert.Equal(read, image.fillAmount);
    }

    [Fact]
    public void AnEmptyFillDrawsNothing()
    {
        Filled(FillMethod.Radial360, 0, 0f);
        _ui.Frames();
        // Both command types are ruled out, so an empty radial fill may not fall back to a full
        // rectangle either.
        Assert.DoesNotContain(_ui.Renderer.LastFrame, c => c is TrianglesCommand or RectCommand);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRectangle()
    {
        var texture = Texture2D.FromPng("icon", PngEncoder.Encode(new byte[10 * 10 * 4], 10, 10))!;
        var image = _ui.Widget<Image>("Icon", 0, 0, 200, 100);
        image.sprite = Sprite.Create(texture);
        image.preserveAspect = true;
        _ui.Frames();
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<TextureCommand>());
        // A square sprite in a 200x100 box is limited by the height to 100x100. It is centred,
        // leaving (200 - 100) / 2 = 50 on the left, and its top is at 240 - 100 = 140.
        Assert.Equal(new Rect(50, 140, 100, 100), drawn.Destination);
    }
}
