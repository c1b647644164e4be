using Pyramid.Engine.Core;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Levels;

/// <summary>The title screen's Start button: the first level behind the loading screen, asked for once.</summary>
public class TitleScreenStart : Behaviour
{
    public string firstScene = "EgyptLevel1";

    private bool started;

    public void StartGame()
    {
        if (started)
        {
            return;
        }

        started = true;
        SceneLoader.LoadWithLoadingScreen(firstScene);
    }
}
