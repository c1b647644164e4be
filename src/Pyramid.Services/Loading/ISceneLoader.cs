namespace Pyramid.Services.Loading;

/// <summary>Loads a scene behind a loading screen; the old scene runs until the new one is ready.</summary>
public interface ISceneLoader
{
    void LoadWithLoadingScreen(string sceneName);

    /// <summary>A heading and a line for the next loading screen only (a level cleared, the one that comes next).</summary>
    void SetCaption(string title, string detail)
    {
    }
}
