using System.Numerics;
using Raylib_cs;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zanvoria.Bench.Clips;

/// <summary>
/// Command-line check: the most textured sprites (32x32 unless told) that bounce around the window at 60 frames per second, drawn
/// by a bare Raylib loop and through the engine (one scene object with a sprite renderer and a moving behaviour per
/// sprite) in the same window and run. Each count is found by doubling, then halving the gap, on the median frame time.
/// </summary>
internal static class BunnyMark
{
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int Rounds = 3;
    private static int Size = 32;

    /// <summary>Runs with sprites of <paramref name="size"/> pixels square: 32 as the classic test has it; a small one shows the cost per sprite rather than the fill rate.</summary>
    public static int Run(int size = 32)
    {
        Size = size;
        using var backend = BenchWindow.Open("Zanvoria bunnymark");
        if (backend == null)
            return 1;
        byte[] png = BunnyPng();
        // Rounds alternate, so a machine shared with other work slows both sides alike; the medians are compared.
        var bare = new List<int>();
        var engine = new List<int>();
        // A first round of each is not counted: it runs while the code is still being compiled to its fast form.
        MostAt60(new BareMark(png));
        MostAt60(new EngineMark(backend, png));
        for (int round = 0; round < Rounds; round++)
        {
            bare.Add(MostAt60(new BareMark(png)));
            engine.Add(MostAt60(new EngineMark(backend, png)));
        }
        int bareMedian = Median(bare), engineMedian = Median(engine);
        Console.WriteLine($"sprites at 60 fps in a {BenchWindow.Width}x{BenchWindow.Height} window ({Size}x{Size} texture, moving every frame), {Rounds} rounds");
        Console.WriteLine($"  bare Raylib-cs: {string.Join(", ", bare)} (median {bareMedian})");
        Console.WriteLine($"  engine:         {string.Join(", ", engine)} (median {engineMedian})");
        Console.WriteLine($"  engine / bare:  {(double)engineMedian / bareMedian:F2}x");
        return 0;
    }

    private static int Median(List<int> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static int MostAt60(IMark mark)
    {
        int good = 0, bad = 0;
        for (int n = 1000; bad == 0; n *= 2)
        {
            if (Fits(mark, n))
                good = n;
            else
                bad = n;
        }
        while (bad - good > Math.Max(100, good / 50))
        {
            int n = (good + bad) / 2;
            if (Fits(mark, n))
                good = n;
            else
                bad = n;
        }
        mark.Dispose();
        return good;
    }

    private static bool Fits(IMark mark, int count)
    {
        mark.SetCount(count);
        for (int i = 0; i < 15; i++)
            mark.Frame();
        return BenchWindow.Median(BenchWindow.Time(mark.Frame, new double[45])) <= FrameBudgetMs;
    }

    private static byte[] BunnyPng()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                float dx = x - Size / 2 + 0.5f, dy = y - Size / 2 + 0.5f;
                bool inside = dx * dx + dy * dy < Size * Size / 4;
                rgba[i] = (byte)(120 + x * 4);
                rgba[i + 1] = (byte)(200 - y * 3);
                rgba[i + 2] = 230;
                rgba[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return PngEncoder.Encode(rgba, Size, Size);
    }

    private interface IMark : IDisposable
    {
        void SetCount(int count);

        void Frame();
    }

    /// <summary>Positions and speeds in arrays, one DrawTextureV per sprite at its unrounded position.</summary>
    private sealed class BareMark : IMark
    {
        private readonly Raylib_cs.Texture2D _texture;
        private readonly Random _random = new(1);
        private Vector2[] _position = [];
        private Vector2[] _speed = [];
        private int _count;

        public unsafe BareMark(byte[] png)
        {
            Image image;
            fixed (byte* data = png)
            fixed (byte* type = ".png\0"u8)
                image = Rl.LoadImageFromMemory((sbyte*)type, data, png.Length);
            _texture = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            // Sampled as the engine samples its textures, so both sides draw the same pixels.
            Rl.SetTextureFilter(_texture, TextureFilter.Bilinear);
        }

        public void SetCount(int count)
        {
            if (_position.Length < count)
            {
                Array.Resize(ref _position, count);
                Array.Resize(ref _speed, count);
            }
            for (int i = _count; i < count; i++)
            {
                _position[i] = new Vector2(_random.Next(BenchWindow.Width - Size), _random.Next(BenchWindow.Height - Size));
                _speed[i] = new Vector2(_random.Next(-250, 250), _random.Next(-250, 250)) / 60f;
            }
            _count = count;
        }

        public void Frame()
        {
            for (int i = 0; i < _count; i++)
            {
                var p = _position[i] + _speed[i];
                if (p.X < 0 || p.X > BenchWindow.Width - Size)
                    _speed[i].X = -_speed[i].X;
                if (p.Y < 0 || p.Y > BenchWindow.Height - Size)
                    _speed[i].Y = -_speed[i].Y;
                _position[i] = p;
            }
            Rl.BeginDrawing();
            Rl.ClearBackground(RlColor.Black);
            for (int i = 0; i < _count; i++)
                Rl.DrawTextureV(_texture, _position[i], RlColor.White);
            Rl.EndDrawing();
        }

        public void Dispose() => Rl.UnloadTexture(_texture);
    }

    /// <summary>One scene object per sprite, moved by its own behaviour; the camera shows one world unit per pixel.</summary>
    private sealed class EngineMark : IMark
    {
        private readonly EngineLoop _loop;
        private readonly GameObject _camera;
        private readonly Sprite _sprite;
        private readonly List<GameObject> _bunnies = new();
        private readonly Random _random = new(1);

        public EngineMark(RaylibPlatformBackend backend, byte[] png)
        {
            _loop = BenchWindow.Loop(backend, BenchWindow.Height / 2f, out _camera);
            _sprite = Sprite.Create(Zanvoria.Engine.Rendering.Texture2D.FromPng("bunny", png)!, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 1f);
        }

        public void SetCount(int count)
        {
            while (_bunnies.Count > count)
            {
                EngineObject.Destroy(_bunnies[^1]);
                _bunnies.RemoveAt(_bunnies.Count - 1);
            }
            while (_bunnies.Count < count)
            {
                var go = new GameObject("Bunny");
                go.transform.position = new Vector3(_random.Next(-BenchWindow.Width / 2 + Size, BenchWindow.Width / 2 - Size),
                    _random.Next(-BenchWindow.Height / 2 + Size, BenchWindow.Height / 2 - Size), 0);
                go.AddComponent<SpriteRenderer>().sprite = _sprite;
                go.AddComponent<Bouncer>().speed = new Vector2(_random.Next(-250, 250), _random.Next(-250, 250));
                _bunnies.Add(go);
            }
        }

        public void Frame() => _loop.RunFrame();

        // The window belongs to the run; only the world goes (shutting the loop down would close the window).
        public void Dispose()
        {
            foreach (var go in _bunnies)
                EngineObject.DestroyImmediate(go);
            _bunnies.Clear();
            EngineObject.DestroyImmediate(_camera);
        }
    }

    private sealed class Bouncer : Behaviour
    {
        public Vector2 speed;

        protected override void Update()
        {
            var t = transform;
            var p = t.position + new Vector3(speed / 60f, 0);
            if (p.X < -BenchWindow.Width / 2 + Size / 2 || p.X > BenchWindow.Width / 2 - Size / 2)
                speed.X = -speed.X;
            if (p.Y < -BenchWindow.Height / 2 + Size / 2 || p.Y > BenchWindow.Height / 2 - Size / 2)
                speed.Y = -speed.Y;
            t.position = p;
        }
    }
}
