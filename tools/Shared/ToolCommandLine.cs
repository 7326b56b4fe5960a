using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Zanvoria.Tools;

/// <summary>
/// How the tools read their options: parsed by the command line library, with the tool's own usage text for
/// --help, and a bad option told on standard error as "error: … (try --help)" with exit code 2.
/// </summary>
internal static class ToolCommandLine
{
    public const int BadArguments = 2;

    /// <summary>
    /// Parses <paramref name="args"/> for <paramref name="command"/> and runs its action, or says what is wrong and
    /// where the help is (<paramref name="help"/>, for example "tables --help" for a command of a tool).
    /// </summary>
    public static int Run(Command command, string usage, string[] args, string help = "--help")
    {
        // The tools have no --version of the library's own: publish's --version names the version it writes.
        foreach (VersionOption version in command.Options.OfType<VersionOption>().ToList())
        {
            command.Options.Remove(version);
        }
        foreach (HelpOption helpOption in command.Options.OfType<HelpOption>())
        {
            helpOption.Action = new UsageAction(usage);
        }
        ParseResult result = command.Parse(args);
        if (result.Action is not UsageAction && result.Errors.Count > 0)
        {
            Console.Error.WriteLine($"error: {result.Errors[0].Message} (try {help})");
            return BadArguments;
        }
        return result.Invoke();
    }

    /// <summary>An option of one text that must not be empty, with its default when not given (none for null).</summary>
    public static Option<string> Text(string name, string? defaultValue, string what)
    {
        var option = new Option<string>(name) { CustomParser = result => NonEmpty(result, what) };
        if (defaultValue != null)
        {
            option.DefaultValueFactory = _ => defaultValue;
        }
        return option;
    }

    /// <summary>The value of an option whose text must not be empty; the error names the option and what it needs.</summary>
    public static string NonEmpty(System.CommandLine.Parsing.ArgumentResult result, string what)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
        if (text.Length == 0)
        {
            result.AddError($"{OptionName(result)} needs {what}");
        }
        return text;
    }

    private static string OptionName(System.CommandLine.Parsing.ArgumentResult result) =>
        (result.Parent as System.CommandLine.Parsing.OptionResult)?.Option.Name ?? "the option";

    private sealed class UsageAction(string usage) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.WriteLine(usage);
            return 0;
        }
    }
}
