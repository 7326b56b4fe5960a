namespace Zanvoria.Engine.Rendering;

/// <summary>
/// An image asset. It holds the PNG it was made from and is uploaded to a renderer the first time that renderer
/// draws it, so textures can be created before any window exists and headless runs know their sizes. A texture
/// made by <see cref="Blank"/> is drawn from pixels the game writes instead, sent again after each <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] _png = [];
    private IRenderer? _uploadedTo;
    private TextureHandle _handle;
    private bool _failed;
    private byte[]? _pixels;
    private bool _pixelsChanged;

    public Texture2D(string name = "")
    {
        this.name = name;
    }

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>Takes PNG bytes as the texture's image; false (and logged) when they are not a PNG or the image is over <see cref="ImageLimits"/>.</summary>
    public bool LoadImage(byte[] png)
    {
        string? refusal = Take(png);
        if (refusal != null)
        {
            Log.Error($"Texture '{name}': {refusal}.");
            return false;
        }
        return true;
    }

    /// <summary>Makes a texture from PNG bytes, or null (logged) when they are not a PNG or the image is over the limits.</summary>
    public static Texture2D? FromPng(string name, byte[] png)
    {
        var texture = new Texture2D(name);
        return texture.LoadImage(png) ? texture : null;
    }

    /// <summary>Makes a texture from PNG bytes; <see cref="InvalidDataException"/> saying why when they are not a PNG or over the limits.</summary>
    public static Texture2D Decode(string name, byte[] png)
    {
        var texture = new Texture2D(name);
        string? refusal = texture.Take(png);
        return refusal == null ? texture : throw new InvalidDataException(refusal);
    }

    /// <summary>Makes a texture of this size drawn from <see cref="pixels"/>, transparent at first; <see cref="ArgumentException"/> when the size is refused.</summary>
    public static Texture2D Blank(string name, int width, int height)
    {
        string? refusal = ImageLimits.SizeRefusal(width, height);
        if (refusal != null)
            throw new ArgumentException($"Texture '{name}': {refusal}.", nameof(width));
        return new Texture2D(name)
        {
            width = width,
            height = height,
            _pixels = new byte[width * height * TextureBytes.PerPixel],
            _pixelsChanged = true,
        };
    }

    /// <summary>The pixels of a texture made by <see cref="Blank"/> (RGBA, rows top to bottom), empty for one made from a PNG; <see cref="Apply"/> after writing them.</summary>
    public Span<byte> pixels => _pixels;

    /// <summary>Sends the written <see cref="pixels"/> to the renderer the next time the texture is drawn.</summary>
    public void Apply() => _pixelsChanged = true;

    private string? Take(byte[] png)
    {
        string? refusal = ImageLimits.Refusal(png, out int w, out int h);
        if (refusal != null)
            return refusal;
        Release();
        _pixels = null;
        _png = png;
        width = w;
        height = h;
        _failed = false;
        return null;
    }

    /// <summary>The texture in this renderer, uploading it on first use; invalid when it has no image or cannot be decoded.</summary>
    internal TextureHandle HandleFor(IRenderer renderer)
    {
        if (_pixels != null)
            return PixelsHandleFor(renderer);
        if (_uploadedTo == renderer || _png.Length == 0 || _failed)
            return _uploadedTo == renderer ? _handle : default;
        Release();
        try
        {
            _handle = renderer.LoadTexture(_png, name);
            _uploadedTo = renderer;
        }
        catch (InvalidDataException e)
        {
            _failed = true;
            Log.Error(e.Message);
        }
        return _handle;
    }

    private TextureHandle PixelsHandleFor(IRenderer renderer)
    {
        if (_uploadedTo != renderer)
        {
            if (_failed)
                return default;
            Release();
            try
            {
                _handle = renderer.CreateTexture(width, height, name);
                _uploadedTo = renderer;
                _pixelsChanged = true;
            }
            catch (InvalidDataException e)
            {
                _failed = true;
                Log.Error(e.Message);
                return default;
            }
        }
        if (_pixelsChanged)
        {
            renderer.UpdateTexture(_handle, _pixels);
            _pixelsChanged = false;
        }
        return _handle;
    }

    internal override void DestroyNow()
    {
        Release();
        base.DestroyNow();
    }

    private void Release()
    {
        if (_uploadedTo != null && _handle.IsValid)
            _uploadedTo.UnloadTexture(_handle);
        _uploadedTo = null;
        _handle = default;
    }
}
