namespace Zanvoria.Desktop.Tests;

/// <summary>A program the window smoke test can launch: an assembly next to the tests, run with `dotnet`, plus its own arguments.</summary>
internal sealed record WindowApp(string AssemblyFileName, params string[] ExtraArguments)
{
    /// <summary>The small scene in WindowSmoke/: a sprite, a panel, a Latin and Chinese label, a fill bar.</summary>
    public static readonly WindowApp Smoke = new("Zanvoria.WindowSmoke.dll");

    /// <summary>The game executable with its own servers on loopback.</summary>
    public static readonly WindowApp Game = new("zanvoria.dll", "--local");

    public string AssemblyPath => Path.Combine(AppContext.BaseDirectory, AssemblyFileName);
}
