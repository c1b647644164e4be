using Pyramid.Engine.Platform;
using Pyramid.Game.Platform;
using Pyramid.Services.Ads;
using Pyramid.Services.Loading;
using Pyramid.Services.Platform;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// Makes the runtime's world the game's current one and installs in it the ad service, the loading-screen
/// scene loader and the other services of the game.
/// </summary>
public static class PlatformSetup
{
    /// <summary>The addresses the game opens, in the data folder so a player or a build can change them.</summary>
    public const string SettingsFileName = "game.settings";

    public static void Install(GameRuntime runtime)
    {
        var world = runtime.World;
        GameWorld.Use(world);
        world.AddService<ISceneLoader>(new LoadingScreenSceneLoader(world));
        var ads = new SimulatedAdService(world, runtime.Preferences, AdsSettingsFile.Load(
            Path.Combine(AppContext.BaseDirectory, AdsSettingsFile.FileName),
            Path.Combine(runtime.ConfigFolder, AdsSettingsFile.FileName),
            runtime.Log));
        world.AddService<IAdService>(ads);
        world.AddService<IAdConsent>(ads);
        world.AddService(ads);

        // The window's play verb puts the system's opener in its place; every other verb logs addresses.
        world.AddService<IUrlOpener>(new LoggingUrlOpener(runtime.Log));
        world.AddService(new QuitRequest());
        GameSettings.Load(Path.Combine(runtime.DataFolder, SettingsFileName), runtime.Log);
    }
}
