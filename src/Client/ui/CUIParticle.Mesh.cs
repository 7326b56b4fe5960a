/*
 * Draws a particle system as canvas geometry. OnPopulateMesh copies the live particles into
 * _particles and, for each, works out position, angle, colour, size and texture rectangle;
 * FillQuad then writes the four corners into the shared _quad, which is added to the mesh before
 * the next particle overwrites it.
 */
using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Particles;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

public partial class CUIParticle
{
    /// <summary>One quad per live particle, in the order the system keeps them.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Cleared before the checks, so an early return leaves an empty mesh and not the last
        // frame's particles.
        vh.Clear();
        if (!gameObject.activeInHierarchy || !Exists(_particleSystem) || _particles == null)
        {
            return;
        }
        int count = _particleSystem!.GetParticles(_particles);
        if (count == 0)
        {
            return;
        }
        var main = _particleSystem.main;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        // Only the first count entries belong to this call; later ones may be left over from a
        // fuller frame.
        for (int i = 0; i < count; i++)
        {
            var particle = _particles[i];
            Vector2 position = local
                ? new Vector2(particle.position.X, particle.position.Y)
                : ToLocal(particle.position);
            // Degrees become radians with the sign turned: 90 gives -π/2.
            float angle = particle.rotation * (-MathF.PI / 180f);
            var color = particle.GetCurrentColor(_particleSystem);
            float size = particle.GetCurrentSize(_particleSystem);
            if (main.scalingMode == ParticleSystemScalingMode.Shape)
            {
                float scale = canvas?.scaleFactor ?? 1f;
                // Only the position is divided, not the size: at a scale factor of 2, (100, 40)
                // becomes (50, 20).
                position /= scale;
            }
            var uv = _textureSheetAnimation is { enabled: true } ? SheetFrame(particle) : _uv;
            FillQuad(position, angle, size / 2f, color, uv);
            vh.AddUIVertexQuad(_quad);
        }
    }

    private Vector2 ToLocal(Vector3 world)
    {
        var local = (_transform ?? transform).InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The texture rectangle of the sheet tile a particle shows at this point of its life; rows count from the bottom.</summary>
    private Vector4 SheetFrame(Particle particle)
    {
        var sheet = _textureSheetAnimation!;
        int across = Math.Max(sheet.numTilesX, 1);
        // A particle born with no lifetime shows the first tile rather than a tile of a division by zero.
        float lived = particle.startLifetime > 0f ? 1f - particle.remainingLifetime / particle.startLifetime : 0f;
        float progress = lived * sheet.cycleCount;
        // Keeps the part within the current cycle: 0.6 of a life at 2 cycles is 1.2, so 0.2 of the
        // second pass.
        progress -= MathF.Floor(progress);
        // For a sheet of 4 by 4 tiles at progress 0.2, WholeSheet gives tile 3 (column 3, row 0),
        // and SingleRow with rowIndex 2 gives tile 8 (column 0, row 2).
        int frame = sheet.animation switch
        {
            ParticleSystemAnimationType.WholeSheet => (int)MathF.Floor(progress * _textureSheetAnimationFrames),
            ParticleSystemAnimationType.SingleRow => (int)MathF.Floor(progress * across) + sheet.rowIndex * across,
            _ => 0,
        };
        if (_textureSheetAnimationFrames != 0)
        {
            // Wraps a row index beyond the sheet back into it; the check above avoids a division
            // by zero.
            frame %= _textureSheetAnimationFrames;
        }
        int column = frame % across;
        int row = frame / across;
        var tile = _textureSheedAnimationFrameSize;
        return new Vector4(column * tile.X, row * tile.Y, column * tile.X + tile.X, row * tile.Y + tile.Y);
    }

    private void FillQuad(Vector2 at, float angle, float h, Color color, Vector4 uv)
    {
        float x = at.X;
        float y = at.Y;
        if (angle == 0f)
        {
            SetCorner(0, x - h, y - h, color, uv.X, uv.Y);
            SetCorner(1, x - h, y + h, color, uv.X, uv.W);
            SetCorner(2, x + h, y + h, color, uv.Z, uv.W);
            SetCorner(3, x + h, y - h, color, uv.Z, uv.Y);
            return;
        }
        // (a, b) is the half side along the turned x axis and (c, d) the one along the turned y
        // axis; each corner is the centre plus or minus both. At angle 0 they are (h, 0) and (0,
        // h), which gives the corners of the shortcut above.
        float a = h * MathF.Cos(angle);
        float b = h * MathF.Sin(angle);
        float c = h * MathF.Cos(angle + MathF.PI / 2f);
        float d = h * MathF.Sin(angle + MathF.PI / 2f);
        SetCorner(0, x - a - c, y - b - d, color, uv.X, uv.Y);
        SetCorner(1, x - a + c, y - b + d, color, uv.X, uv.W);
        SetCorner(2, x + a + c, y + b + d, color, uv.Z, uv.W);
        SetCorner(3, x + a - c, y + b - d, color, uv.Z, uv.Y);
    }

    private void SetCorner(int index, float x, float y, Color color, float u, float v) =>
        _quad[index] = new UIVertex(new Vector3(x, y, 0f), color, new Vector2(u, v));
}
