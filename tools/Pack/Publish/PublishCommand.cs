/*
 * Runs a publish from the command line: Run reads the options, chooses the Lua runtime, loads or
 * makes the signing key, and gives the key to a ContentPublisher. The order matters: Stage
 * compiles and archives the scripts and writes the signed list into the content folder, Publish
 * copies that staged result to the server folder, and the client's public key is written last. A
 * failing step skips the later ones but leaves what earlier ones wrote. The client settings file
 * serves twice, as the source of the Lua runtime and as the place the public key goes.
 */
namespace Zanvoria.Pack.Publish;

/// <summary>The "publish" command of the content builder.</summary>
public static class PublishCommand
{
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
        string content = "build/content";
        string? scripts = "game/lua";
        string? server = null;
        string? version = null;
        string key = SigningKey.DefaultPath;
        string? clientSettings = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(string.Format(Usage, SigningKey.DefaultPath));
                    return 0;
                case "--version": version = Next(); break;
                case "--content": content = Next() ?? ""; break;
                case "--scripts": scripts = Next(); break;
                case "--server": server = Next(); break;
                case "--key": key = Next() ?? ""; break;
                case "--client-settings": clientSettings = Next(); break;
                default:
                    Console.Error.WriteLine($"error: unknown option {args[i]} (try publish --help)");
                    return 2;
            }
        }
        // Only a missing version is refused here. Its form is checked by Stage, so --version 1.0
        // passes this test, then fails there for having two parts instead of three and gives exit
        // code 1.
        if (version == null || content.Length == 0 || key.Length == 0 || scripts == "" || server == "" || clientSettings == "")
        {
            Console.Error.WriteLine("error: publish needs --version, and every folder or file option a value (try publish --help)");
            return 2;
        }
        try
        {
            // Must be set before Stage, which reads this shared setting to decide which Lua
            // compiles the scripts.
            Zanvoria.Lua.LuaSettings.Runtime = GameLuaRuntime(clientSettings);
            // The publisher signs with this key but does not dispose it, so the key has to stay
            // open until the last publisher call; it is closed on leaving the try block.
            using var signingKey = SigningKey.LoadOrCreate(key, Console.WriteLine);
            var publisher = new ContentPublisher(signingKey, Console.WriteLine);
            publisher.Stage(content, scripts, version);
            if (server != null)
            {
                publisher.Publish(content, server);
            }
            // Reached only when staging, and copying if asked for, succeeded, so a failure there
            // leaves the client settings file untouched.
            if (clientSettings != null)
            {
                publisher.WriteClientKey(clientSettings);
            }
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>The Lua the game runs its scripts on: the client settings file's "luaRuntime", else the default.</summary>
    private static Zanvoria.Lua.LuaRuntime GameLuaRuntime(string? clientSettings)
    {
        var fallback = new global::ClientSettings().luaRuntime;
        // A named file may not exist yet, since WriteClientKey creates it later in the same run;
        // the scripts are then checked with the default Lua.
        if (clientSettings == null || !File.Exists(clientSettings))
        {
            return fallback;
        }
        try
        {
            var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var value = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(clientSettings), documentOptions: options)?["luaRuntime"];
            // A name matches in any letter case, and a number is cast to the enum directly. A
            // missing key, a JSON null, an unknown name or another kind of value gives the
            // default.
            return value?.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.String when Enum.TryParse(value.GetValue<string>(), true, out Zanvoria.Lua.LuaRuntime named) => named,
                System.Text.Json.JsonValueKind.Number => (Zanvoria.Lua.LuaRuntime)value.GetValue<int>(),
                _ => fallback,
            };
        }
        catch (System.Text.Json.JsonException)
        {
            // Broken JSON does not stop the run at this point; WriteClientKey later parses the
            // same file with the same options and reports it as a PackException.
            return fallback;
        }
    }
}
