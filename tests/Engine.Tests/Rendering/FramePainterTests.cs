/*
 * Paints a recorded UI frame into a pixel buffer and checks the result by sampling colours.
 * Running the world's frames makes the scene pass record commands in the headless renderer;
 * RaylibFramePainter then replays them into the world's backend, whose frame buffer Pixel reads.
 * Painting must therefore come after the frames and before any pixel is read.
 */
using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Core;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.Rendering;

public sealed class FramePainterTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly HeadlessRenderer _renderer = new(320, 240) { KeepTextureData = true };

    public FramePainterTests() => _world.Loop.AddRenderPass(new SceneRenderPass(_renderer));

    public void Dispose() => _world.Dispose();

    private (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Four bytes per pixel, rows from the top: pixel (80, 200) starts at (200 * 320 + 80) * 4
        // = 256320.
        int i = (y * 320 + x) * 4;
        var fb = _world.Backend.FrameBuffer;
        return (fb[i], fb[i + 1], fb[i + 2]);
    }

    private static RectTransform Place(GameObject go, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        // With both anchors and the pivot at the parent's lower-left corner, sizeDelta is the
        // actual size and the position is measured upwards from that corner. The cast above needs
        // an object created with a RectTransform.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    [Fact]
    public void ARecordedFramePaintsItsPanelsTexturesClipsAndText()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        // Without scaling, one canvas unit is one pixel, which the sampled positions rely on.
        canvas.scaleWithScreenSize = false;

        // A red panel on the left half of the screen, clipped so its top 40 pixels stay clear.
        var mask = new GameObject("Mask", typeof(RectTransform));
        Place(mask, canvas.transform, 0, 0, 160, 200).gameObject.AddComponent<RectMask2D>();
        var panel = new GameObject("Panel", typeof(RectTransform));
        Place(panel, mask.transform, 0, 0, 160, 240);
        panel.AddComponent<Image>().color = Color.red;

        // A 2x1 texture (green, blue) stretched over the right half's bottom.
        byte[] png = PngEncoder.Encode([0, 255, 0, 255, 0, 0, 255, 255], 2, 1);
        var picture = new GameObject("Picture", typeof(RectTransform));
        Place(picture, canvas.transform, 160, 0, 160, 100);
        picture.AddComponent<Image>().sprite = Sprite.Create(Texture2D.FromPng("gb", png)!);

        var label = new GameObject("Label", typeof(RectTransform));
        Place(label, canvas.transform, 170, 150, 150, 60);
        var text = label.AddComponent<Text>();
        text.text = "中文 Hi";
        text.fontSize = 40;
        text.color = Color.white;

        _world.Frames();
        RaylibFramePainter.Paint(_renderer, _world.Backend);

        Assert.Equal((255, 0, 0), Pixel(80, 200));
        Assert.Equal((0, 0, 0), Pixel(80, 20));
        // The picture covers rows 140 to 239, with green on x 160 to 239 and blue from 240; both
        // samples stay away from the seam.
        Assert.Equal((0, 255, 0), Pixel(200, 200));
        Assert.Equal((0, 0, 255), Pixel(300, 200));
        // The label's box, 150 to 210 up from the bottom, is rows 30 to 89. Its 9000 pixels must
        // hold at least 200 lit ones, so text was drawn, and at most 4500, so it is not a filled
        // block.
        int lit = 0;
        for (int y = 30; y < 90; y++)
            for (int x = 170; x < 320; x++)
                if (Pixel(x, y).R > 128)
                    lit++;
        Assert.InRange(lit, 200, 150 * 60 / 2);

        // The process id keeps simultaneous test runs from sharing a file.
        string shot = Path.Combine(Path.GetTempPath(), $"zanvoria-painted-{Environment.ProcessId}.png");
        try
        {
            Assert.True(_world.Backend.SaveScreenshot(shot));
            Assert.True(new FileInfo(shot).Length > 100);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
