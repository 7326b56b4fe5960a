using Zanvoria.Engine;

namespace ZanClient.Platform;

/// <summary>The crash reporter, kept on the desktop: an unhandled exception is written to the log with its stack trace before the process ends.</summary>
public static class CrashReporter
{
    private static bool enabled;

    public static bool Enabled => enabled;

    /// <summary>Switches the handler on; switching it on again changes nothing.</summary>
    public static void EnableExceptionHandler()
    {
        if (enabled)
        {
            return;
        }
        enabled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
            {
                Log.Exception(exception, "Crash report: unhandled exception");
            }
            else
            {
                Log.Error("Crash report: unhandled exception " + e.ExceptionObject);
            }
        };
    }
}
