namespace Zanvoria.Engine;

/// <summary>An engine service that the frame loop ticks once per frame at a fixed point of the frame order.</summary>
public interface IFrameService
{
    /// <param name="deltaTime">Scaled frame time in seconds.</param>
    /// <param name="unscaledDeltaTime">Real frame time in seconds, ignoring the time scale.</param>
    void Tick(float deltaTime, float unscaledDeltaTime);
}
