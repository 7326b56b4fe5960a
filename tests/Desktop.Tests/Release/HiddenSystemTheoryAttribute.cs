namespace Zanvoria.Desktop.Tests.Release;

/// <summary>A theory that needs a private mount namespace to hide the SDK and the system's libraries; skipped, saying why, where there is none.</summary>
internal sealed class HiddenSystemTheoryAttribute : TheoryAttribute
{
    public HiddenSystemTheoryAttribute()
    {
        if (HiddenSystem.Unavailable != null)
            Skip = HiddenSystem.Unavailable + ": the release test hides the SDK and the system's Lua libraries in a mount namespace of its own.";
    }
}
