namespace Zanvoria.Desktop.Tests;

/// <summary>
/// A fact that needs a virtual X display: skipped only on a system without X11. Where Xvfb or a program the test
/// drives is missing it fails, naming the program, since scripts/deps.sh installs them.
/// </summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "The window tests run on Linux, on a virtual X display (Xvfb).";
    }
}
