namespace Zanvoria.Engine;

/// <summary>A drawing step the frame loop runs in its draw phase, between the tweens and the end-of-frame waits.</summary>
public interface IRenderPass
{
    void Render();
}
