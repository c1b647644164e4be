namespace Pyramid.Game.Tests;

/// <summary>
/// The tests that meet what the game keeps for the whole run of the program: the level controller's
/// static marks (any level scene, whose controller resets some of them as it starts), the front end's
/// static counters and chosen level (the splash, the level choice, the language chooser), the settings and
/// the version the program installs at start-up. They run one at a time and apart from every other test;
/// the rest, whose state is all their own world's, run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgramWideCollection
{
    public const string Name = "Program-wide state";
}
