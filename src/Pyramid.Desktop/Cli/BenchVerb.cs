using Pyramid.Desktop.Bench;
using Pyramid.Desktop.Window;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// `pyramid bench [--quick] [--data-dir DIR]`: the performance figures of the game, each beside its
/// baseline measured in the same run, and a summary line. Needs a display (xvfb-run on a machine
/// without one). `--baseline-window FILE --size WxH` is the bare window the start figures run as a child.
/// </summary>
public static class BenchVerb
{
    public static int Run(Options options)
    {
        options.Allow("quick", "data-dir", "baseline-window", "size");

        // The figures come from windows the bench and its children open; without a display none can.
        DisplayCheck.Require();
        if (options.Get("baseline-window") is { } output)
        {
            var (width, height) = options.GetSize("size") ?? (1280, 720);
            return BareBaselines.WindowOneFrame(output, width, height);
        }

        var given = options.Get("data-dir");
        var data = given ?? Path.Combine(Path.GetTempPath(), "pyramid-bench-" + Environment.ProcessId);
        try
        {
            return new BenchRunner(options.Has("quick"), Path.GetFullPath(data), System.Console.Out).Run();
        }
        finally
        {
            if (given is null)
            {
                try
                {
                    Directory.Delete(data, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
