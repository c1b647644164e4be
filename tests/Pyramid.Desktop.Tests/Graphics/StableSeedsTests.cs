using Pyramid.Desktop.Graphics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Tests.Graphics;

public sealed class StableSeedsTests
{
    // Lamps alike in every way the seed could confuse: same-named siblings, two lamps on one object,
    // same-named roots in different places, and a lamp under a parent of the same name as a root.
    private const string Hall = """
        object Torch { position: 0 2 0; Light { flicker: 0.3 }; ParticleEmitter { rate: 10 } }
        object Torch { position: 4 2 0; Light { flicker: 0.3 }; ParticleEmitter { rate: 10 } }
        object Row {
            object Torch { Light { flicker: 0.3 } }
            object Torch { Light { flicker: 0.3 } }
        }
        object Twin { Light { flicker: 0.3 }; Light { flicker: 0.3 } }
        object Nested { object Row { object Torch { Light { flicker: 0.3 } } } }
        """;

    private static List<Component> Lamps()
    {
        var world = new World(randomSeed: 1);
        world.Scenes.Library = new SceneLibrary(Path.GetTempPath());
        world.Scenes.LoadDocumentNow(SceneLibrary.ParseText("Hall.scene", Hall), "Hall");
        var found = new List<Component>();
        void Walk(GameObject go)
        {
            found.AddRange(go.Components.Where(c => c is Light or ParticleEmitter));
            foreach (var child in go.Transform.Children)
            {
                Walk(child.GameObject);
            }
        }

        foreach (var root in world.ActiveScene.Roots)
        {
            Walk(root);
        }

        return found;
    }

    [Fact]
    public void A_scene_built_again_gets_the_same_numbers_whatever_was_hashed_in_between()
    {
        var first = Lamps().Select(StableSeeds.Compute).ToList();
        // Identity hash codes come from a per-thread sequence: objects hashed here move it along.
        for (var i = 0; i < 1000; i++)
        {
            _ = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(new object());
        }

        var second = Lamps().Select(StableSeeds.Compute).ToList();

        Assert.Equal(9, first.Count);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Every_lamp_and_emitter_of_a_scene_gets_its_own_number_and_keeps_it_when_it_moves()
    {
        var lamps = Lamps();
        var seeds = new StableSeeds();
        var numbers = lamps.Select(seeds.For).ToList();
        Assert.Equal(numbers.Count, numbers.Distinct().Count());

        lamps[0].Transform.Position += new System.Numerics.Vector3(3f, 0f, 0f);
        Assert.Equal(numbers[0], seeds.For(lamps[0]));
    }
}
