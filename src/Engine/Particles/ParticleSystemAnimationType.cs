namespace Zanvoria.Engine.Particles;

/// <summary>How a texture-sheet animation walks the tiles of its sheet.</summary>
public enum ParticleSystemAnimationType
{
    /// <summary>Every tile, row after row.</summary>
    WholeSheet = 0,

    /// <summary>The tiles of one row only (<see cref="TextureSheetAnimationModule.rowIndex"/>).</summary>
    SingleRow = 1,
}
