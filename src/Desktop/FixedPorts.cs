namespace Zanvoria.Desktop;

/// <summary>The local servers' ports that the command line named, so they are not given up for free ones.</summary>
[Flags]
internal enum FixedPorts
{
    None = 0,
    Game = 1,
    Resources = 2,
}
