using System.Globalization;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// Entry point of this assembly when it runs as a process of its own: "console-soak SECONDS SEED" runs
/// the console soak and prints its summary line, then anything that escaped the console. The soak calls
/// game operations at random, which set the game's program-wide marks and progress facade, so it never
/// shares a process with the other tests.
/// </summary>
internal static class ConsoleSoakProcess
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "console-soak" ||
            !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) ||
            !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: console-soak SECONDS SEED");
            return 2;
        }

        using var soak = new ConsoleSoak(seed);
        soak.Run(TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(Math.Max(1, seconds / 60)));
        Console.WriteLine(soak.Summary(seconds) + $", seed {seed}");
        foreach (var fault in soak.Faults)
        {
            Console.WriteLine(fault);
        }

        if (soak.LastLoggedException is { } logged)
        {
            Console.Error.WriteLine("last caught and logged: " + logged);
        }

        return soak.Faults.Count == 0 && soak.SceneLoads > 1 && soak.Commands > 1000 ? 0 : 1;
    }
}
