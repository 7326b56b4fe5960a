/*
 * Carries a copy run from the command line to its exit code. Run parses the arguments and calls
 * Copy, which loads the settings, lets CopyPlan check and list every file, and then passes each
 * pair to CopyIfChanged. A refused plan therefore changes nothing, while a file error midway
 * leaves the files already copied in place.
 */
using System.CommandLine;
using System.Globalization;
using Zanvoria.Tools;

namespace Zanvoria.Pack.Copy;

/// <summary>"zanvoria-pack copy": copies the project files a settings file lists to the places it names.</summary>
public static class CopyCommand
{
    /// <summary>
    /// This is a format string: {0} receives the default path, and literal braces must be doubled
    /// or string.Format fails or misreads them.
    /// </summary>
    public const string Usage = """
        zanvoria-pack copy: copies listed project files and folders to other places.

        Usage: zanvoria-pack copy [--settings FILE] [--quiet]

          --settings FILE   the copy settings (default: {0})
          --quiet           print only errors and the summary
          --help            show this text

        The settings name a project root, a destination root (both relative to the settings file unless
        absolute) and the copies, each {{ "from": "path in the project", "to": "path in the destination" }};
        a folder copies with everything in it. Every copy is checked before anything is written: a path
        that is absolute, leaves its root (also through a link) or does not exist, a target named twice,
        or a target that is also a source refuses the whole run. Files whose bytes would not change are
        not written again; each written file appears whole or not at all.
        Exit codes: 0 copied, 1 a settings or file problem (the message names it), 2 bad arguments.
        """;

    public static int Run(string[] args)
    {
        Option<string> settingsOption = ToolCommandLine.Text("--settings", CopySettings.DefaultPath, "a file");
        var quietOption = new Option<bool>("--quiet");
        var command = new RootCommand("copies listed project files and folders to other places") { settingsOption, quietOption };
        command.SetAction(parsed => Copy(parsed.GetValue(settingsOption)!, parsed.GetValue(quietOption)));
        return ToolCommandLine.Run(command, string.Format(CultureInfo.InvariantCulture, Usage, CopySettings.DefaultPath), args, "copy --help");
    }

    private static int Copy(string settingsPath, bool quiet)
    {
        try
        {
            CopySettings settings = CopySettings.Load(settingsPath);
            CopyPlan plan = CopyPlan.Make(settings);
            int copied = 0;
            foreach (var (source, target) in plan.Files)
            {
                if (CopyIfChanged(source, target))
                {
                    // Counted even when quiet, because the summary derives the unchanged files
                    // from it: 10 planned and 3 copied gives 7 unchanged.
                    copied++;
                    if (!quiet)
                    {
                        Console.WriteLine($"copied {Path.GetRelativePath(settings.ProjectRoot, source)} to {target}");
                    }
                }
            }
            Console.WriteLine($"{plan.Files.Count} files: {copied} copied, {plan.Files.Count - copied} unchanged");
            return 0;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing rights and disk errors end the run with a message and code 1; other
            // exception types pass through.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    // False when the target already holds the same bytes. The new bytes go to a side file first, so a target is
    // never seen half-written.
    private static bool CopyIfChanged(string source, string target)
    {
        // Lengths are compared first, so files of different size are not read; those of equal size
        // are loaded whole into memory.
        if (File.Exists(target) && new FileInfo(target).Length == new FileInfo(source).Length
            && File.ReadAllBytes(target).AsSpan().SequenceEqual(File.ReadAllBytes(source)))
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The side file sits in the target's own folder, so the move is a rename within one volume
        // and not a second copy. For "a.txt" it is ".a.txt.copy-tmp".
        string temp = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + ".copy-tmp");
        // Overwriting also replaces a side file left behind by an interrupted run.
        File.Copy(source, temp, overwrite: true);
        File.Move(temp, target, overwrite: true);
        return true;
    }
}
