/*
 * Turns a release settings file into the client settings file that ships. Run declares the options
 * and passes their values to Write, which has ReleaseSettings.ToClientSettings produce the JSON
 * before it touches the output path. The signing key's path goes into that call alone and plays no
 * part in the writing. Exit codes 0 and 1 are chosen in Write.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zanvoria.Tools;

namespace Zanvoria.Pack.Release;

/// <summary>The "release-settings" command of the content builder: the client settings file of a release.</summary>
public static class ReleaseSettingsCommand
{
    /// <summary>
    /// Run passes this text through string.Format to fill {0}, so a lone literal brace added here
    /// would make that call throw; double it.
    /// </summary>
    public const string Usage = """
        zanvoria-pack release-settings: writes the client settings file a release ships.

        Usage: zanvoria-pack release-settings --settings FILE --out FILE [--key FILE]

          --settings FILE   the release settings: the client settings the players' game needs, in the
                            format of client.settings.json; "resUrl", "socketAddress" and
                            "updatePublicKey" must be given (there is no default for a release)
          --out FILE        the client settings file to write
          --key FILE        the private signing key of the update server, checked to match
                            "updatePublicKey" and never copied into the output (default: {0})
          --help            show this text

        The output keeps the release settings and adds "dataFolder": "User", so the installed game keeps
        its data in the player's data folder. An unknown setting, a private key, a server address that is
        not one, or a signing key that does not match refuses the run, and nothing is written.
        Exit codes: 0 written, 1 a settings or key problem (the message names the file), 2 bad arguments.
        """;

    public static int Run(string[] args)
    {
        Option<string> settingsOption = ToolCommandLine.Text("--settings", null, "a file");
        settingsOption.Required = true;
        Option<string> outOption = ToolCommandLine.Text("--out", null, "a file");
        outOption.Required = true;
        // Not required: without the option the default path is used, so ToClientSettings gets a
        // key path either way.
        Option<string> keyOption = ToolCommandLine.Text("--key", Zanvoria.Pack.Publish.SigningKey.DefaultPath, "a file");
        var command = new RootCommand("writes the client settings file a release ships") { settingsOption, outOption, keyOption };
        command.SetAction(parsed => Write(parsed.GetValue(settingsOption)!, parsed.GetValue(outOption)!, parsed.GetValue(keyOption)!));
        string usage = string.Format(CultureInfo.InvariantCulture, Usage, Zanvoria.Pack.Publish.SigningKey.DefaultPath);
        return ToolCommandLine.Run(command, usage, args, "release-settings --help");
    }

    private static int Write(string settings, string output, string key)
    {
        try
        {
            // Comes before the folder and file steps, so an exception here leaves the output as it
            // was. Warnings go to standard error and do not change the exit code.
            var client = ReleaseSettings.ToClientSettings(settings, key, message => Console.Error.WriteLine("warning: " + message));
            // GetFullPath is needed for a bare name such as "client.json", whose own directory
            // part is empty and would make CreateDirectory throw.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            string temp = output + ".tmp";
            // UTF-8 without a byte order mark. The text goes to a neighbouring file first, so a
            // write that fails halfway leaves the old output in place.
            File.WriteAllText(temp, client.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));
            File.Move(temp, output, overwrite: true);
            Console.WriteLine("wrote the release's client settings " + output);
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            // Exceptions outside the filter are not turned into exit code 1; they leave this
            // method.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
