namespace Pyramid.Engine.Platform;

/// <summary>Loads a scene behind a loading screen; the old scene runs until the new one is ready.</summary>
public interface ISceneLoader
{
    void LoadWithLoadingScreen(string sceneName);
}
