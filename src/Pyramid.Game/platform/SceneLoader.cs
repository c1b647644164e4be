using Pyramid.Services.Loading;

namespace Pyramid.Game.Platform;

/// <summary>Scene loads behind the loading screen.</summary>
public static class SceneLoader
{
    private static ISceneLoader? loader;

    public static void Use(ISceneLoader backend) => loader = backend;

    public static void LoadWithLoadingScreen(string sceneName) =>
        (loader ?? throw new InvalidOperationException("No scene loader is installed.")).LoadWithLoadingScreen(sceneName);

    /// <summary>Heads the next loading screen only.</summary>
    public static void SetCaption(string title, string detail) => loader?.SetCaption(title, detail);
}
