namespace Zanvoria.Engine.Particles;

/// <summary>Plays a texture divided into tiles as a flip-book over each particle's life.</summary>
public sealed class TextureSheetAnimationModule
{
    public bool enabled;

    /// <summary>Tiles across the sheet (at least 1).</summary>
    public int numTilesX = 1;

    /// <summary>Tiles down the sheet (at least 1).</summary>
    public int numTilesY = 1;

    public ParticleSystemAnimationType animation = ParticleSystemAnimationType.WholeSheet;

    /// <summary>How many times the flip-book plays through in one particle's life.</summary>
    public float cycleCount = 1f;

    /// <summary>The row a single-row animation plays.</summary>
    public int rowIndex;
}
