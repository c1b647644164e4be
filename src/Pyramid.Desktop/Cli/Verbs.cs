namespace Pyramid.Desktop.Cli;

/// <summary>The verbs that need the window or the kit; each lands in its own file as it is built.</summary>
public static class Verbs
{
    public static int Run(Options options) => options.Verb switch
    {
        "play" => PlayVerb.Run(options),
        "screenshot" => ScreenshotVerb.Run(options),
        "walkthrough" => WalkthroughVerb.Run(options),
        "icon" => IconVerb.Run(options),
        "bench" => BenchVerb.Run(options),
        _ => throw new UsageException($"unknown verb '{options.Verb}'"),
    };
}
