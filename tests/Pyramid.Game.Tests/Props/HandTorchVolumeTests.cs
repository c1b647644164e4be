/*
 * Tests the doorway volume that arms the wall torches once the player leaves it carrying the hand
 * torch. One scene is taken through a series of exits, and one condition changes at a time: no
 * torch, the wrong body, then both right. The order matters, because the successful exit switches
 * the volume off.
 */
using Pyramid.Engine.Physics;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Props;

public sealed class HandTorchVolumeTests
{
    /// <summary>
    /// The player stands 50 below the doorway, so its own body does not touch the volume and the
    /// console commands supply the passages. Torch C carries another tag and must stay unarmed.
    /// </summary>
    private const string Scene = """
        object Doorway { BoxCollider { isTrigger: true; size: 3 3 1 }; CollidingObject { } }
        object Player { tag: Player; position: 0 -50 0; Body { }; BoxCollider { }; object Hand { object Grip { } } }
        object HandTorchfire_Collectable { position: 5 0 0 }
        object "Torch A" { tag: WallTorch; BoxCollider { isTrigger: true; enabled: false }; ItemCollection { enabled: false } }
        object "Torch B" { tag: WallTorch; object Holder { BoxCollider { isTrigger: true; enabled: false }; ItemCollection { enabled: false } } }
        object "Torch C" { tag: MetalTorch; BoxCollider { isTrigger: true; enabled: false }; ItemCollection { enabled: false } }
        """;

    /// <summary>
    /// Searching the children covers both layouts, with the components on the torch itself or on
    /// Holder as in Torch B.
    /// </summary>
    private static bool Armed(GameTestHost host, string path) =>
        host.Get(path).GetComponentInChildren<BoxCollider>()!.Enabled && host.Get(path).GetComponentInChildren<ItemCollection>()!.Enabled;

    [Fact]
    public void Only_the_player_leaving_with_the_torch_arms_the_wall_torches_and_the_volume_goes_away()
    {
        using var host = new GameTestHost();
        host.LoadText(Scene);

        // Without the torch: nothing, and the volume stays for the next exit.
        PropsConsole.Run(host, "leave Doorway");
        Assert.False(Armed(host, "Torch A"));
        Assert.True(host.Get("Doorway").ActiveSelf);

        // Held deep in the hand, but another body leaves.
        host.Get("HandTorchfire_Collectable").Transform.SetParent(host.Get("Player/Hand/Grip").Transform);
        PropsConsole.Run(host, "enter Doorway\nleave Doorway Rock");
        Assert.False(Armed(host, "Torch A"));

        PropsConsole.Run(host, "leave Doorway");
        Assert.True(Armed(host, "Torch A"));
        Assert.True(Armed(host, "Torch B"));
        Assert.False(Armed(host, "Torch C"));
        Assert.False(host.Get("Doorway").ActiveSelf);

        var output = PropsConsole.Run(host, "leave Doorway");
        Assert.Contains("volume switched off", output, StringComparison.Ordinal);
    }
}
