namespace Pyramid.Desktop.Tests.Walkthrough;

/// <summary>
/// The tests that play or load whole levels on a runtime of their own. A runtime installs the game's stores and
/// scene loader for the whole process, so these run alone, after the rest, never beside a window test's runtime.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WalkthroughCollection
{
    public const string Name = "Walkthrough";
}
