using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.Manager;

/// <summary>Every font of the bundle "Fonts", registered by name.</summary>
public class FontManager : BaseManager
{
    private readonly Dictionary<string, Font> fonts = new();

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Loads and registers every font of the bundle "Fonts", then calls <paramref name="initOK"/>.</summary>
    public void LoadFonts(Action? initOK)
    {
        ResourceManager res = ManagementCenter.GetManager<ResourceManager>()
            ?? throw new InvalidOperationException("FontManager.LoadFonts needs the ResourceManager registered and initialised first.");
        res.LoadAssetAsync<Font>("Fonts", null, objs =>
        {
            foreach (EngineObject? obj in objs)
            {
                if (obj is Font font)
                {
                    AddFont(font);
                }
            }
            InitFont("FZZZHONGHJW", string.Empty);
            initOK?.Invoke();
        });
    }

    /// <summary>Registers the font under its own name; the first font of a name wins.</summary>
    public void AddFont(Font font)
    {
        fonts.TryAdd(font.name, font);
    }

    public Font? GetFont(string fontName) => fonts.TryGetValue(fontName, out Font? font) ? font : null;

    /// <summary>Has the font render the characters of <paramref name="content"/> into its glyph texture now.</summary>
    public void InitFont(string fontName, string content)
    {
        Font? font = GetFont(fontName);
        if (font != null && !string.IsNullOrEmpty(content))
        {
            font.RequestCharactersInTexture(content);
        }
    }
}
