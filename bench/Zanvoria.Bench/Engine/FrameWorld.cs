using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench.Engine;

/// <summary>A headless world of <c>count</c> active objects, each with one behaviour of type <typeparamref name="T"/>, warmed past its first frames.</summary>
internal static class FrameWorld
{
    public static EngineLoop Create(int count) => Create<EmptyUpdate>(count);

    public static EngineLoop Create<T>(int count) where T : Behaviour
    {
        Log.ConsoleOutput = false;
        var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0));
        for (int i = 0; i < count; i++)
        {
            new GameObject("Unit" + i).AddComponent<T>();
        }
        // The first frames run Start and grow the loop's lists to their working size.
        for (int i = 0; i < 10; i++)
        {
            loop.RunFrame();
        }
        return loop;
    }
}
