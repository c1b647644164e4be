/*
 * Turns scene text into a running headless world for the tests and finds objects in it by path.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Hosting;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Tests;

/// <summary>A headless world with a scene made from text in the test.</summary>
internal static class TestWorld
{
    /// <summary>
    /// Runs once, before the first Load, so scene texts can name components declared in this
    /// assembly.
    /// </summary>
    static TestWorld()
    {
        ComponentRegistry.Register(typeof(TestWorld).Assembly);
    }

    public static HeadlessHost Load(string sceneText, string name = "Test", int seed = 1)
    {
        var world = new World(randomSeed: seed);
        world.Scenes.Library = new SceneLibrary(Path.GetTempPath());
        world.Scenes.LoadDocumentNow(SceneLibrary.ParseText(name + ".scene", sceneText), name);
        return new HeadlessHost(world);
    }

    /// <summary>
    /// Throws with the path instead of returning null.
    /// </summary>
    public static GameObject Get(this HeadlessHost host, string path) =>
        host.World.FindByPath(path) ?? throw new InvalidOperationException($"no object {path}");
}
