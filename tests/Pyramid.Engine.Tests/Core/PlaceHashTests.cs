/*
 * Loads the same scene twice and compares the lights' place seeds, which must agree between loads
 * yet differ between the torches of one scene.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;

namespace Pyramid.Engine.Tests.Core;

public sealed class PlaceHashTests
{
    private const string Scene = """
        object Hall {
            object Torch { Light { } }
            object Torch { Light { } }
            object Niche { object Torch { Light { } } }
        }
        object Torch { Light { } }
        object Torch { Light { } }
        """;

    /// <summary>
    /// Takes the twin torches by index, because they share a path. Root 0 is Hall, so roots 1 and 2
    /// are the outer pair.
    /// </summary>
    private static int[] Seeds(World world)
    {
        var hall = world.FindByPath("Hall")!.Transform.Children;
        return [.. new[] { hall[0].GameObject, hall[1].GameObject, world.FindByPath("Hall/Niche/Torch")!, world.ActiveScene.Roots[1], world.ActiveScene.Roots[2] }
            .Select(o => o.GetComponent<Light>()!.PlaceSeed)];
    }

    [Fact]
    public void Seeds_follow_the_place_not_the_run_so_twins_differ_and_reloads_agree()
    {
        var first = Seeds(TestWorld.Load(Scene).World);

        // Hash other objects by identity first, as unrelated code may: the seeds must not move.
        foreach (var o in Enumerable.Range(0, 100).Select(_ => new object()))
        {
            _ = o.GetHashCode();
        }

        var second = Seeds(TestWorld.Load(Scene).World);

        Assert.Equal(first, second);
        // No two of the five seeds may be equal, not even those of twins with the same name and
        // parent.
        Assert.Equal(first.Length, first.Distinct().Count());
    }
}
