using Zanvoria.Desktop;
using Zanvoria.Engine;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("zanvoria: " + e.Message);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
try
{
    return GameHost.Run(options);
}
catch (Exception e)
{
    // Whatever escaped the frame loop's own guards ends the game with its reason in the log file too.
    Log.Exception(e, "The game stopped");
    return 1;
}
