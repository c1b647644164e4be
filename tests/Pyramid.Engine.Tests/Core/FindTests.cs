/*
 * Compares the ways to look up objects in a world. Find and the tag searches skip inactive objects
 * and match case exactly, while the path lookup used by the console also reaches inactive ones.
 */
namespace Pyramid.Engine.Tests.Core;

public sealed class FindTests
{
    private const string Scene = """
        object Hall {
            object Door { tag: Gate }
            object Hidden { active: false; object Door { tag: Gate } }
        }
        object Door { tag: Gate }
        object door { tag: gate }
        object Off { active: false; object Lamp { } }
        """;

    [Fact]
    public void Find_returns_the_first_active_match_in_hierarchy_order_case_sensitive()
    {
        var host = TestWorld.Load(Scene);
        var world = host.World;
        Assert.Equal("Hall/Door", world.Find("Door")!.Path);
        Assert.Equal("door", world.Find("door")!.Path);
        Assert.Null(world.Find("DOOR"));
        // Lamp is not switched off itself, but its parent is, and that is enough to hide it.
        Assert.Null(world.Find("Lamp"));
        // The Door under Hidden carries the same tag but is inactive, and the tag in lower case
        // does not match.
        Assert.Equal(["Hall/Door", "Door"], world.FindGameObjectsWithTag("Gate").Select(g => g.Path));
        Assert.Equal("Hall/Door", world.FindWithTag("Gate")!.Path);
    }

    [Fact]
    public void Objects_kept_across_loads_are_found_after_the_scene_objects()
    {
        var host = TestWorld.Load(Scene);
        var world = host.World;
        var kept = world.CreateObject("Keeper");
        world.DontDestroyOnLoad(kept);
        // The new scene takes the place of the old one within this call, so no step is needed
        // before the checks.
        world.Scenes.LoadDocumentNow(Pyramid.Engine.Scenes.SceneLibrary.ParseText("B.scene", "object Other { }"), "B");
        Assert.Null(world.Find("Hall"));
        Assert.Same(kept, world.Find("Keeper"));
        Assert.Equal("B", world.ActiveScene.Name);
    }

    [Fact]
    public void Console_paths_find_inactive_objects()
    {
        var host = TestWorld.Load(Scene);
        Assert.Equal("Off/Lamp", host.World.FindByPath("Lamp")!.Path);
        Assert.Equal("Hall/Hidden/Door", host.World.FindByPath("Hidden/Door")!.Path);
        // The path must follow real parents, and Lamp sits under Off, not Hall.
        Assert.Null(host.World.FindByPath("Hall/Lamp"));
    }
}
