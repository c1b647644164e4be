/*
 * Builds the benchmark world by writing a scene as text, parsing it and loading it into a new
 * World. The fixed random seed and the index-based layout give the same scene text and seed for
 * the same count. FrameStepBenchmark and the `--quick` run step the returned world themselves; no
 * step is taken here.
 */
using System.Globalization;
using System.Text;
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Benchmarks.Engine;

/// <summary>
/// A scene of N objects like a level's: rooms of static blocks, spinning props, trigger volumes, a few
/// falling bodies, and a walker that crosses the volumes.
/// </summary>
public static class BenchScene
{
    public static World Build(int objects)
    {
        // Done before the scene text is parsed and loaded, because that text names this assembly's
        // own Spinner component.
        ComponentRegistry.Register(typeof(BenchScene).Assembly);
        var text = new StringBuilder();
        text.AppendLine("object Floor { position: 0 -0.5 0; BoxCollider { size: 2000 1 2000 } }");
        text.AppendLine("object Walker { tag: Player; position: 0 1 0; Body { }; BoxCollider { size: 0.5 1.8 0.5 }; Spinner { } }");
        // The smallest square grid that holds all the objects, 3 units apart: 1,000 objects give
        // side 32, so object 33 stands at x 3, z 3. With zero objects the side is 0, but the loop
        // that divides by it does not run.
        var side = (int)Math.Ceiling(Math.Sqrt(objects));
        for (var i = 0; i < objects; i++)
        {
            var x = (i % side) * 3;
            var z = (i / side) * 3;
            var at = string.Create(CultureInfo.InvariantCulture, $"{x} 1 {z}");
            switch (i % 4)
            {
                case 0:
                    text.AppendLine($"object Block{i} {{ static: true; position: {at}; MeshRenderer {{ }}; BoxCollider {{ }} }}");
                    break;
                case 1:
                    text.AppendLine($"object Prop{i} {{ position: {at}; MeshRenderer {{ mesh: Cylinder }}; Spinner {{ }} }}");
                    break;
                case 2:
                    text.AppendLine($"object Volume{i} {{ position: {at}; BoxCollider {{ isTrigger: true }} }}");
                    break;
                default:
                    text.AppendLine($"object Lamp{i} {{ position: {at}; Light {{ }} }}");
                    break;
            }
        }

        var world = new World(randomSeed: 1);
        world.Scenes.Library = new SceneLibrary(Path.GetTempPath());
        world.Scenes.LoadDocumentNow(SceneLibrary.ParseText("Bench.scene", text.ToString()), "Bench");
        return world;
    }
}
