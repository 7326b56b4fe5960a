/*
 * Reads the options, opens a Raylib window, then takes one of two paths. With --pattern it draws a
 * single frame straight through the renderer and returns, with no engine loop. Otherwise it
 * registers input and a scene pass on an EngineLoop, builds the camera, sprite and canvas objects,
 * and runs frames until the count is reached or the window closes. The exit code tells the caller
 * what happened: 0 success, 2 bad options, 3 no window, 4 screenshot not saved.
 */
using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

// A minimal windowed scene for the window smoke test: a world sprite, a panel, a Latin and Chinese label and a
// half-filled bar, drawn for --frames frames; --screenshot writes the last one. It takes the same two options as
// the game executable, so the test can run either. --pattern draws the renderer's check pattern (DrawPattern) instead.
int frames = 5;
string? screenshot = null;
bool pattern = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard also turns away a missing, non-numeric, zero or negative count, so "--frames
        // 0" falls to the default case and exits with 2. The extra i++ steps over the value, which
        // would otherwise be read as an option.
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
            frames = n;
            i++;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        case "--pattern":
            pattern = true;
            break;
        default:
            Console.Error.WriteLine($"window-smoke: unknown or incomplete option '{args[i]}' (use --frames N --screenshot FILE [--pattern])");
            return 2;
    }
}

using var backend = new RaylibPlatformBackend { RetainLastFrame = screenshot != null };
try
{
    backend.OpenWindow(RaylibPlatformBackend.DefaultWidth, RaylibPlatformBackend.DefaultHeight, RaylibPlatformBackend.DefaultTitle);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("window-smoke: " + e.Message);
    return 3;
}

if (pattern)
{
    // The same PNG bytes feed both the renderer and Raylib, so the two turned quads in the pattern
    // start from identical pixels. Uploading a texture needs the graphics context, hence only
    // after OpenWindow.
    byte[] gradient = Zanvoria.WindowSmoke.DrawPattern.GradientPng();
    var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", gradient);
    var forRaylib = Raylib_cs.Raylib.LoadTextureFromImage(image);
    Raylib_cs.Raylib.UnloadImage(image);
    Raylib_cs.Raylib.SetTextureFilter(forRaylib, Raylib_cs.TextureFilter.Bilinear);
    Zanvoria.WindowSmoke.DrawPattern.Draw(backend.Renderer!, gradient, forRaylib);
    // Raylib batches its draws, so the texture is kept until Draw has ended its frame.
    Raylib_cs.Raylib.UnloadTexture(forRaylib);
    return screenshot != null && !backend.SaveScreenshot(screenshot) ? 4 : 0;
}

var loop = new EngineLoop(backend);
loop.Register(FramePhase.Input, new InputService(new RaylibInputSource()));
loop.AddRenderPass(new SceneRenderPass(backend.Renderer!));

var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
cameraObject.transform.position = new Vector3(0, 0, -10);
var camera = cameraObject.AddComponent<Camera>();
camera.backgroundColor = new Color(0.12f, 0.14f, 0.2f);

var pixels = new byte[64 * 64 * 4];
for (int p = 0; p < 64 * 64; p++)
{
    int x = p % 64, y = p / 64;
    // Squares are 16 pixels wide: x 20, y 5 gives 1 + 0, odd, so the darker colour; x 20, y 20
    // gives 1 + 1, even, so the lighter.
    bool light = (x / 16 + y / 16) % 2 == 0;
    pixels[p * 4] = (byte)(light ? 240 : 200);
    pixels[p * 4 + 1] = (byte)(light ? 180 : 60);
    pixels[p * 4 + 2] = 40;
    pixels[p * 4 + 3] = 255;
}
var texture = Texture2D.FromPng("checker", PngEncoder.Encode(pixels, 64, 64))!;
var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
sprite.sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32);
sprite.transform.position = new Vector3(-4, 1, 0);
sprite.transform.Rotate(new Vector3(0, 0, 20));

var canvasObject = new GameObject("UICanvas", typeof(RectTransform));
canvasObject.AddComponent<Canvas>();

// The cast requires an object created with typeof(RectTransform), as the callers below do; a plain
// one would throw.
RectTransform Place(GameObject go, Vector2 anchoredPosition, Vector2 size)
{
    var rt = (RectTransform)go.transform;
    rt.SetParent(canvasObject.transform, false);
    rt.anchoredPosition = anchoredPosition;
    rt.sizeDelta = size;
    return rt;
}

var panel = new GameObject("Panel", typeof(RectTransform));
Place(panel, new Vector2(120, 40), new Vector2(760, 300));
panel.AddComponent<Image>().color = new Color(0.2f, 0.35f, 0.65f, 0.95f);

var label = new GameObject("Label", typeof(RectTransform));
Place(label, new Vector2(120, 90), new Vector2(720, 120));
var text = label.AddComponent<Text>();
text.text = "Zanvoria <color=#ffd200>中文</color> 你好，世界";
text.fontSize = 56;
text.alignment = TextAnchor.MiddleCenter;
text.color = Color.white;

var bar = new GameObject("Bar", typeof(RectTransform));
Place(bar, new Vector2(120, -50), new Vector2(600, 36));
var fill = bar.AddComponent<Image>();
fill.color = new Color(0.9f, 0.2f, 0.2f);
fill.type = ImageType.Filled;
fill.fillMethod = FillMethod.Horizontal;
fill.fillAmount = 0.6f;

for (int f = 0; f < frames && !backend.ShouldClose; f++)
    loop.RunFrame();

int exit = 0;
// Saved before the loop shuts down, and a failure only sets the code, so Shutdown still runs.
if (screenshot != null && !backend.SaveScreenshot(screenshot))
    exit = 4;
loop.Shutdown();
return exit;
