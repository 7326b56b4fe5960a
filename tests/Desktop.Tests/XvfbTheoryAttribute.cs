namespace Zanvoria.Desktop.Tests;

/// <summary>A theory that needs a virtual X display; skipped, saying why, where Xvfb is not installed.</summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (VirtualDisplay.XvfbPath == null)
            Skip = "Xvfb is not installed (Debian package xvfb): the window smoke test needs a virtual display.";
    }
}
