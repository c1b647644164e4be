namespace Pyramid.Desktop.Cli;

/// <summary>Installs the ad service, the loading-screen scene loader and the other services of the game.</summary>
public static class PlatformSetup
{
    public static void Install(GameRuntime runtime)
    {
        // Filled in as the services land: ads, loading screen, settings.
        _ = runtime;
    }
}
