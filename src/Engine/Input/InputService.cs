namespace Zanvoria.Engine.Input;

/// <summary>The input phase of the frame: polls the backend, fills <see cref="Input"/>, then sends the touch reports.</summary>
public sealed class InputService(IInputSource source) : IFrameService
{
    /// <summary>The backend read each frame; the window's, or a <see cref="HeadlessInputSource"/>.</summary>
    public IInputSource Source
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private IInputSource current = source ?? throw new ArgumentNullException(nameof(source));

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        Source.Poll();
        Input.Capture(Source);
        TouchGestures.Dispatch();
    }
}
