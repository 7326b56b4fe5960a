namespace Zanvoria.Desktop.Tests;

/// <summary>A fact that needs a virtual X display; skipped, saying why, where Xvfb is not installed.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.XvfbPath == null)
            Skip = "Xvfb is not installed (Debian package xvfb): the window smoke test needs a virtual display.";
    }
}
