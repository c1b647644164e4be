using Pyramid.Engine.Core;

namespace Pyramid.Kit.Tests.Fixtures;

/// <summary>Stands in for the game's level controller, which the pause menu calls by name.</summary>
public sealed class LevelLogic : Behaviour
{
    public List<string> Calls { get; } = [];

    public void ReturnToSplashScreen() => Calls.Add("ReturnToSplashScreen");

    public void MoreGames() => Calls.Add("MoreGames");
}
