/*
 * Saves objective flags named by level and number, loads the level, and checks that it comes up
 * already solved. The flags have to be in the Store before Load, because the level restores itself
 * from them as it starts. Each test looks at both sides of the swap: names of the unsolved state
 * must not be found, while their solved counterparts must have their renderers, colliders or
 * animators enabled.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// A level entered again with its objectives saved: the puzzle pieces sit in the state groups that the
/// restore swaps, so the doors are out of the way and nothing is left to use.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class SolvedRevisitTests
{
    [Fact]
    public void Level_7_entered_again()
    {
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level7Objective1Clear");
        Load(host, Level7);
        // Time passes before the checks, so a sword animation begun by the start-up would have
        // left its state name by then.
        host.Advance(1.2f);

        Assert.Null(host.World.Find("FinalDoor"));
        Assert.Null(host.World.Find("TrapDoorLever1Use"));
        Assert.True(host.Enabled<MeshRenderer>("FinalDoorRaised"));
        Assert.True(host.Enabled<MeshCollider>("FinalDoorRaised"));
        for (var i = 1; i <= 5; i++)
        {
            // Untouched by the start-up: every sword still points at the doorway.
            Assert.Equal("", AnimatorOf(host, $"SwordPillar{i}").CurrentStateName);
            Assert.Equal(90f, host.Get($"SwordPillar{i}").Transform.EulerAngles.Y);
        }
    }

    [Fact]
    public void Level_8_entered_again()
    {
        using var host = new GameTestHost();
        for (var n = 1; n <= 4; n++)
        {
            // For n = 3 this saves Level8Objective3Clear; all four are needed for the fully solved
            // level checked below.
            host.Store.SaveBool(true, $"Level8Objective{n}Clear");
        }

        Load(host, Level8);
        foreach (var fire in new[] { "Torchfire1", "Torchfire2", "Torchfire3", "Torchfire" })
        {
            // The solved twin's name is the unsolved one plus "Lit": Torchfire1 must be gone while
            // Torchfire1Lit and its Flame child are visible.
            Assert.Null(host.World.Find(fire));
            Assert.True(host.Enabled<MeshRenderer>(fire + "Lit/Flame"));
            Assert.True(host.Enabled<MeshRenderer>(fire + "Lit"));
        }

        Assert.True(host.Enabled<Light>("TorchfireLit/Flame"));
        // Every flame is drawn, but of these two only the one under TorchfireLit has its Light
        // enabled, so a visible flame does not imply an active light.
        Assert.False(host.Enabled<Light>("Torchfire1Lit/Flame"));
        Assert.True(host.Enabled<Animator>("Large_stone_door5"));
        Assert.True(host.Enabled<AudioSource>("Large_stone_door5"));

        // The levers are not saved: they wait to be pulled again.
        Assert.True(host.Active("LeverSmall1/Interaction"));
    }

    [Fact]
    public void Level_10_entered_again()
    {
        using var host = new GameTestHost();
        for (var n = 1; n <= 7; n++)
        {
            host.Store.SaveBool(true, $"Level10Objective{n}Clear");
        }

        Load(host, Level10);
        host.Advance(1f);

        foreach (var gone in new[] { "IronDoor1", "Book01A", "Book01APickup", "key_gold", "key_gold_pickup", "Book05C", "IronDoor4Handle", "Invector-SmallButton1A", "Invector-WindowsRound1A", "WoodenBigDoor", "TrophyPlace", "Pot" })
        {
            // One name still found means that its state group was not swapped.
            Assert.Null(host.World.Find(gone));
        }

        foreach (var door in new[] { "IronDoor2", "IronDoor5", "IronDoor6" })
        {
            Assert.True(host.Enabled<Animator>(door));
            Assert.Equal(5f, AnimatorOf(host, door).Speed);
            // The leaf must already stand at local height 3.3 after the single second advanced
            // above, with the door's animator running at speed 5.
            Assert.Equal(3.3f, host.Get(door + "/Leaf").Transform.LocalPosition.Y);
        }

        Assert.True(host.Enabled<Animator>("BookShelf"));
        Assert.True(host.Enabled<Animator>("WallButton"));
        Assert.True(host.Enabled<MeshRenderer>("Book01BStandFilled/PlacedBook"));
        Assert.True(host.Enabled<MeshRenderer>("SmallButton1BPressed/Cap"));
        Assert.True(host.Enabled<MeshRenderer>("WindowsRound1FPressed/Cap"));
        Assert.True(host.Enabled<MeshRenderer>("BagPlaced/Relic"));
        Assert.True(host.Enabled<MeshCollider>("BagPlaced"));
    }
}
