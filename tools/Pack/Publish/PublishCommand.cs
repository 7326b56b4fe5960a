/*
 * Turns a built content folder into a signed version and, on request, copies it to a resource
 * server folder and writes the public key into a client settings file. Run only describes the
 * options and delegates to Publish, which does the steps in a fixed order: choose the Lua runtime,
 * stage, copy to the server, write the client key. The client settings file plays two parts, since
 * its "luaRuntime" is read before the first step and its public key is written in the last.
 * Expected failures become an error line and exit code 1.
 */
using System.CommandLine;
using System.Globalization;
using System.Security.Cryptography;
using Zanvoria.Tools;

namespace Zanvoria.Pack.Publish;

/// <summary>The "publish" command of the content builder.</summary>
public static class PublishCommand
{
    /// <summary>
    /// This text goes through string.Format, which fills {0} with the default key path, so a
    /// literal brace added here has to be doubled.
    /// </summary>
    public const string Usage = """
        zanvoria-pack publish: makes a content folder into a signed version of the resources.

        Usage: zanvoria-pack publish --version X.Y.Z [--content DIR] [--scripts DIR]
                                     [--server DIR] [--key FILE] [--client-settings FILE]

          --version X.Y.Z          the version to write into version.txt
          --content DIR            the built content folder (default: build/content)
          --scripts DIR            the game's scripts, packed into scripts_<count>.zip (default: game/lua)
          --server DIR             also copy the version into this resource server folder
          --key FILE               the private signing key, made on first use (default: {0})
          --client-settings FILE   write the matching public key ("updatePublicKey") into this client settings file
          --help                   show this text

        Every script is compiled first with the game's Lua (the client settings' "luaRuntime", LuaJIT
        unless that file says otherwise); a script that does not compile stops the publish, naming file and line.
        The content folder gets files.txt (CR LF lines path|md5|place|size), version.txt and files.txt.sig,
        which signs the version and the list together: clients refuse a list served under another version.
        Exit codes: 0 done, 1 a script, content or key problem (the message names the file), 2 bad arguments.
        """;

    public static int Run(string[] args)
    {
        // The version is the one option without a default. Only emptiness is checked here; the
        // three-number form is checked by ContentPublisher.Stage, so "1.0" gets past this parser
        // and ends as a PackException with exit code 1.
        var versionOption = new Option<string>("--version") { Required = true, CustomParser = result => ToolCommandLine.NonEmpty(result, "a version") };
        Option<string> contentOption = ToolCommandLine.Text("--content", "build/content", "a folder");
        Option<string> scriptsOption = ToolCommandLine.Text("--scripts", "game/lua", "a folder");
        // A null default marks an optional step: Publish skips the server copy, and likewise the
        // client key, when the option is not given.
        Option<string> serverOption = ToolCommandLine.Text("--server", null, "a folder");
        Option<string> keyOption = ToolCommandLine.Text("--key", SigningKey.DefaultPath, "a file");
        Option<string> clientSettingsOption = ToolCommandLine.Text("--client-settings", null, "a file");
        var command = new RootCommand("makes a content folder into a signed version of the resources")
        {
            versionOption, contentOption, scriptsOption, serverOption, keyOption, clientSettingsOption,
        };
        command.SetAction(parsed => Publish(parsed.GetValue(versionOption)!, parsed.GetValue(contentOption)!, parsed.GetValue(scriptsOption),
            parsed.GetValue(serverOption), parsed.GetValue(keyOption)!, parsed.GetValue(clientSettingsOption)));
        return ToolCommandLine.Run(command, string.Format(CultureInfo.InvariantCulture, Usage, SigningKey.DefaultPath), args, "publish --help");
    }

    private static int Publish(string version, string content, string? scripts, string? server, string key, string? clientSettings)
    {
        // Declared outside the try so that the finally block can release whatever key was loaded
        // by then.
        ECDsa? signingKey = null;
        try
        {
            // Stage reads this shared setting when it compiles the scripts, so it has to be set
            // first; otherwise the scripts would be checked against whichever runtime was set
            // before.
            Zanvoria.Lua.LuaSettings.Runtime = GameLuaRuntime(clientSettings);
            var publisher = new ContentPublisher(() => signingKey ??= SigningKey.LoadOrCreate(key, Console.WriteLine), Console.WriteLine);
            // Staging comes before the copy because ContentPublisher.Publish refuses a content
            // folder without files.txt and version.txt, and it copies the files that the new list
            // names.
            publisher.Stage(content, scripts, version);
            if (server != null)
            {
                publisher.Publish(content, server);
            }
            if (clientSettings != null)
            {
                // Coming last, this leaves the client settings file untouched when staging or the
                // server copy fails.
                publisher.WriteClientKey(clientSettings);
            }
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            // UnauthorizedAccessException is caught by name because it does not derive from
            // IOException; a folder without write permission would otherwise end the tool with a
            // stack trace.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        finally
        {
            // The key is still null when a failure comes before it was loaded, for instance on a
            // malformed version.
            signingKey?.Dispose();
        }
    }

    /// <summary>The Lua the game runs its scripts on: the client settings file's "luaRuntime", else the default.</summary>
    private static Zanvoria.Lua.LuaRuntime GameLuaRuntime(string? clientSettings)
    {
        // A fresh ClientSettings supplies the default, so this command follows the client if that
        // default changes.
        var fallback = new global::ClientSettings().luaRuntime;
        if (clientSettings == null || !File.Exists(clientSettings))
        {
            // A missing file is no error, because WriteClientKey creates it later in the same run.
            return fallback;
        }
        try
        {
            var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var value = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(clientSettings), documentOptions: options)?["luaRuntime"];
            // A string is matched to a runtime name without regard to case, and a number is cast
            // directly to the enum. An absent or null value, an unknown name or another JSON kind
            // gives the default.
            return value?.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.String when Enum.TryParse(value.GetValue<string>(), true, out Zanvoria.Lua.LuaRuntime named) => named,
                System.Text.Json.JsonValueKind.Number => (Zanvoria.Lua.LuaRuntime)value.GetValue<int>(),
                _ => fallback,
            };
        }
        catch (System.Text.Json.JsonException)
        {
            // Unparsable JSON only selects the default runtime here; WriteClientKey parses the
            // same file again and reports the bad JSON as a PackException, after staging is done.
            return fallback;
        }
    }
}
