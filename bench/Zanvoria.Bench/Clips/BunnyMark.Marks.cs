/*
 * Holds the two contestants of the sprite benchmark behind one interface, so that the same timing
 * code drives both. BareMark moves and draws its sprites straight from arrays, while EngineMark
 * gives each sprite a scene object whose Bouncer moves it as the engine loop runs. The caller sets
 * a count, runs frames and disposes the mark at the end. Size must be set and the window open
 * before a mark is created.
 */
using System.Numerics;
using Raylib_cs;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zanvoria.Bench.Clips;

internal static partial class BunnyMark
{
    private interface IMark : IDisposable
    {
        /// <summary>
        /// May raise or lower the count between frames; sprites that remain keep their position and
        /// speed.
        /// </summary>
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

        /// <summary>
        /// The array is pinned while native code reads it, and the type is a zero-terminated C
        /// string. The decoded image is only needed until the texture has been made from it.
        /// </summary>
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
            // The arrays only grow. After a lower count, the slots past it are filled anew when
            // the count rises again.
            if (_position.Length < count)
            {
                Array.Resize(ref _position, count);
                Array.Resize(ref _speed, count);
            }
            for (int i = _count; i < count; i++)
            {
                _position[i] = new Vector2(_random.Next(BenchWindow.Width - Size), _random.Next(BenchWindow.Height - Size));
                // Speeds are drawn in pixels per second and stored per frame at 60 frames per
                // second, so 240 becomes 4 pixels a frame.
                _speed[i] = new Vector2(_random.Next(-250, 250), _random.Next(-250, 250)) / 60f;
            }
            _count = count;
        }

        public void Frame()
        {
            for (int i = 0; i < _count; i++)
            {
                var p = _position[i] + _speed[i];
                // A sprite may overshoot by one step, and the turned speed brings it back. With
                // 32-pixel sprites the right limit is 1248: from 1246 at speed 4 it is drawn at
                // 1250, then returns to 1246.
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
            // Half the window height as the camera's half height makes 720 world units span 720
            // pixels; with 1 pixel per unit below, the sprite is drawn at its texture's size.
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
                // Positions are sprite centres around the origin. At size 32, x starts between
                // -608 and 607, inside the limits of -624 and 624 where Bouncer turns.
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
            // The camera was made by this mark's constructor, so it goes too and does not stay in
            // the world for the next mark.
            EngineObject.DestroyImmediate(_camera);
        }
    }

    /// <summary>
    /// Repeats BareMark's movement with limits for a centred sprite. The step is a fixed sixtieth
    /// of the speed, whatever the real frame time, so a slow frame moves sprites no further than a
    /// fast one.
    /// </summary>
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
