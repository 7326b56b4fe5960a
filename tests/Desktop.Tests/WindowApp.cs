namespace Zanvoria.Desktop.Tests;

/// <summary>A program the window smoke test can launch: an assembly next to the tests, run with `dotnet`, plus its own arguments.</summary>
internal sealed record WindowApp(string AssemblyFileName, params string[] ExtraArguments)
{
    /// <summary>The small scene in WindowSmoke/: a sprite, a panel, a Latin and Chinese label, a fill bar.</summary>
    public static readonly WindowApp Smoke = new("Zanvoria.WindowSmoke.dll");

    /// <summary>The game executable with its own servers on loopback.</summary>
    public static readonly WindowApp Game = new("zanvoria.dll", "--local");

    /// <summary>The game executable without servers, for scenes that need none.</summary>
    public static readonly WindowApp GameAlone = new("zanvoria.dll");

    /// <summary>The battle stage in BattleSmoke/: two units fighting, every answer counted.</summary>
    public static readonly WindowApp BattleSmoke = new("Zanvoria.BattleSmoke.dll");

    public string AssemblyPath => Path.Combine(AppContext.BaseDirectory, AssemblyFileName);
}
