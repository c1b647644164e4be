/*
 * Turns a command line into one verb's run and an exit code. A lone version request is answered
 * before any parsing; otherwise the parsed options choose a handler, whose result becomes the exit
 * code. A usage mistake ends in 2 and an unavailable window in 1, each with one line on standard
 * error, while other exceptions pass through.
 */
using Pyramid.Desktop.Cli;

namespace Pyramid.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.AttachToParent();
        }

        // These patterns match a single argument only, so "--version" followed by anything else
        // goes on to the parser.
        if (args is ["--version"] or ["version"])
        {
            System.Console.WriteLine($"pyramid {ProgramVersion.Text}");
            return 0;
        }

        try
        {
            var options = Options.Parse(args);
            // Set before the switch, so the verb starts with it in place; null when no language
            // was given.
            GameRuntime.StartLanguage = options.Has("language") ? options.Require("language") : null;
            // A verb without its own arm, misspelt ones included, is left to Verbs.Run.
            return options.Verb switch
            {
                "console" => ConsoleVerb.Run(options),
                "validate" => ValidateVerb.Run(options),
                "strings" => StringsVerb.Run(options),
                "help" or "--help" => Help(),
                _ => Verbs.Run(options),
            };
        }
        catch (UsageException ex)
        {
            // One line, so a script or a player sees at once what was wrong.
            System.Console.Error.WriteLine($"error: {ex.Message} (see: pyramid help)");
            return 2;
        }
        catch (Window.WindowUnavailableException ex)
        {
            System.Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }
        finally
        {
            // Runs after a normal return and after either catch, and leaves the chosen exit code
            // as it is.
            Bench.ProcessMemory.ReportPeakIfAsked();
        }
    }

    private static int Help()
    {
        System.Console.WriteLine("""
            pyramid [play] [--scene NAME] [--windowed WxH | --fullscreen] [--data-dir DIR]
            pyramid screenshot --scene NAME --out FILE.png [--seconds S] [--size WxH] [--render-scale PERCENT] [--console SCRIPT] [--data-dir DIR]
            pyramid console [--script FILE] [--scene NAME] [--data-dir DIR] [--seed N] [--verbose]
            pyramid validate
            pyramid strings [--pot FILE] [--check]
            pyramid icon --out DIR
            pyramid --version
            pyramid walkthrough [--levels 1-5] [--data-dir DIR] [--seed N] [--verbose]
            pyramid bench [--quick] [--data-dir DIR]
            """);
        return 0;
    }
}
