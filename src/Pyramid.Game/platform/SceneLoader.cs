using Pyramid.Services.Loading;

namespace Pyramid.Game.Platform;

/// <summary>Scene loads behind the loading screen, by the current world's loader (see <see cref="GameWorld"/>).</summary>
public static class SceneLoader
{
    public static void LoadWithLoadingScreen(string sceneName) =>
        (GameWorld.Service<ISceneLoader>() ?? throw new InvalidOperationException("No scene loader is installed.")).LoadWithLoadingScreen(sceneName);

    /// <summary>Heads the next loading screen only.</summary>
    public static void SetCaption(string title, string detail) => GameWorld.Service<ISceneLoader>()?.SetCaption(title, detail);
}
