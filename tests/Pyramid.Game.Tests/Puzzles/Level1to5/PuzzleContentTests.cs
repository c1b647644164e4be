/*
 * Loads the shipped scenes of levels 1 to 5 and checks them against tables of object names and tag
 * counts. One theory flattens the hierarchy with Walk, from the world's roots down, counts exact
 * name matches in that list and then asks the world's own Find for the same name; the other only
 * counts tagged objects. Each case opens its own host through PuzzleLevels.Open, which clears the
 * program-wide marks before loading, so no case depends on another.
 */
using Pyramid.Engine.Core;

namespace Pyramid.Game.Tests.Puzzles.Level1to5;

/// <summary>
/// The objects the operations of levels 1 to 5 find by name must be in the level exactly once and active
/// when it starts, whatever the chambers around them hold; a second one would be found instead.
/// </summary>
public sealed class PuzzleContentTests
{
    /// <summary>
    /// Names are compared exactly, so a spelling such as ConcreateWallButton has to match the scene
    /// as it stands.
    /// </summary>
    public static TheoryData<int, string[]> NamedObjects => new()
    {
        {
            1,
            ["TorchMetal1", "TorchMetal2", "TorchMetal3", "TorchMetal4", "TorchMetal5", "TorchMetal6",
                "InteractableSmallButton", "FinalTorchInteractible", "DialogHint1", "DialogHint5", "FloorSpikeTrap"]
        },
        {
            2,
            ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 2B", "Invector-Sword 3B",
                "FloorTile 1A", "FloorTile 1B", "FloorTile 2A", "FloorTile 2B", "FloorTile 2C", "FloorTile 2D", "FloorTile 2E",
                "FloorTile 2F", "FloorTile 2G", "Door1", "Door2", "DialogHint1"]
        },
        { 3, ["TrapHandle1", "TrapHandle2", "TrapHandle3", "TrapHandle4", "FloorButton", "ConcreateWallButton", "WinWood1", "WinWood2"] },
        { 4, ["StoneDoor1", "StoneDoor2", "StoneDoor3", "StoneDoor4", "StoneDoor5", "StoneDoor6", "FinalStoneDoor"] },
        { 5, ["keyPlace"] },
    };

    [Theory]
    [MemberData(nameof(NamedObjects))]
    public void Every_object_found_by_name_is_there_once_and_active(int level, string[] names)
    {
        using var host = PuzzleLevels.Open(level);
        var all = new List<GameObject>();
        foreach (var root in host.World.Roots)
        {
            Walk(root, all);
        }

        foreach (var name in names)
        {
            Assert.True(all.Count(o => o.Name == name) == 1, $"EgyptLevel{level}: '{name}' is there {all.Count(o => o.Name == name)} times");
            // The count above has already proved that the object exists, so a null from Find is
            // reported as an inactive one.
            Assert.True(host.World.Find(name) is not null, $"EgyptLevel{level}: '{name}' is not active at the start");
        }
    }

    [Theory]
    [InlineData(1, "MetalTorch", 6)]
    [InlineData(4, "WallTrap", 3)]
    [InlineData(4, "Arrow", 3)]
    public void The_tagged_parts_are_all_there(int level, string tag, int count)
    {
        using var host = PuzzleLevels.Open(level);
        Assert.Equal(count, host.World.FindGameObjectsWithTag(tag).Length);
    }

    private static void Walk(GameObject go, List<GameObject> all)
    {
        // Adds the parent before its children, without testing whether it is active; the caller's
        // one list gathers the trees of all roots.
        all.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject, all);
        }
    }
}
