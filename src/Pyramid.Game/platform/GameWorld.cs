using Pyramid.Engine.Core;

namespace Pyramid.Game.Platform;

/// <summary>
/// The world whose services the game's static entry points read (<see cref="ProgressStore"/>,
/// <see cref="AdService"/>, <see cref="SceneLoader"/>, <see cref="Localization"/>): the world's services are
/// the one registry of stores and services, and whoever makes a world for the game (the program at
/// start-up, a test host) makes it current here.
/// Ambient rather than a world handed to every call: the level code reaches these from well over a hundred
/// places, static operations among them, with no world at hand, and the engine knows nothing of the game
/// to set it for us. Async-local rather than a plain static, so each test (and the work each one starts)
/// sees the world it made, and tests running side by side never reach another's store.
/// </summary>
public static class GameWorld
{
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    /// <summary>The world made current in this flow of work, or null before any.</summary>
    public static World? Current => CurrentWorld.Value;

    /// <summary>Makes <paramref name="world"/> the one the game's entry points read from, here and in the work started from here.</summary>
    public static void Use(World? world) => CurrentWorld.Value = world;

    /// <summary>The current world's service of that kind, or null with no world or no such service.</summary>
    public static T? Service<T>()
        where T : class => CurrentWorld.Value?.GetService<T>();
}
