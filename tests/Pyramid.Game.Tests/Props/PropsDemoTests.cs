/*
 * Plays the PropsDemo scene through console scripts and inspects the Tomb scene it leads to. The
 * long test keeps one host for its whole run, so each script goes on from the time and state the
 * previous one left, and the passage to the tomb has to come last. Results are read partly from
 * the printed text, with Y picking heights out of it, and partly from the live objects. The two
 * shorter tests load a scene and check how it is set up.
 */
using System.Globalization;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Engine.UI;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Props;

public sealed class PropsDemoTests
{
    /// <summary>
    /// Reads the first block printed for the path, so output that shows one object twice must be
    /// cut up before the call. A path that was not shown makes the slice throw, which fails the
    /// test.
    /// </summary>
    private static float Y(string output, string path)
    {
        // "show" prints the world position of the object on its own line.
        var block = output[output.IndexOf("path: " + path + "\n", StringComparison.Ordinal)..];
        var line = block.Split('\n').First(l => l.StartsWith("position: ", StringComparison.Ordinal));
        // Splitting "position: 0 -0.44 0" at the spaces puts the label at index 0 and X at 1, so Y
        // is at index 2.
        return float.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Every_prop_fires_from_the_console()
    {
        using var host = new GameTestHost();
        var spikes = PropsConsole.Run(host, """
            load PropsDemo
            enter SpikeTrap Rock
            wait 0.2
            show SpikeTrap/Spikes
            """);

        // The click first, the tips peeking out, still under the feet...
        Assert.Equal(-0.44f, Y(spikes, "SpikeTrap/Spikes"), 3);
        // The world carries on from the last script, so the spikes are now seen 0.7 seconds after
        // the entry.
        spikes = PropsConsole.Run(host, """
            wait 0.5
            show SpikeTrap/Spikes
            show SpikeTrap
            """);
        Assert.Contains("state=Spikes_move_up", spikes, StringComparison.Ordinal);
        Assert.Equal(0f, Y(spikes, "SpikeTrap/Spikes"), 3);

        var traps = PropsConsole.Run(host, """
            leave SpikeTrap Rock
            enter BladeTrap
            enter ArrowTrap
            leave StoneGateTrap
            wait 0.2
            show BladeTrap
            show "ArrowTrap/Slots/Warning"
            show "ArrowTrap/Arrows/Arrow 1"
            wait 0.6
            show "ArrowTrap/Arrows/Arrow 1"
            wait 0.4
            show StoneGateTrap/Gate
            """);
        Assert.Contains("state=BladesSwing", traps, StringComparison.Ordinal);

        // The slots glow before the first arrow flies.
        Assert.Contains("path: ArrowTrap/Slots/Warning\nactive: true", traps, StringComparison.Ordinal);
        // Arrow 1 is shown twice in this output, at 0.2 and at 0.8 seconds. The inactive block can
        // only come from one show and the active block from the other.
        Assert.Contains("path: ArrowTrap/Arrows/Arrow 1\nactive: false", traps, StringComparison.Ordinal);
        Assert.Contains("path: ArrowTrap/Arrows/Arrow 1\nactive: true", traps, StringComparison.Ordinal);
        Assert.Equal(0f, Y(traps, "StoneGateTrap/Gate"), 3);

        var wall = PropsConsole.Run(host, """
            enter BreakableWall Rock
            show BreakableWall/Dust
            enter BreakableWall
            wait 1.5
            show BreakableWall/Dust
            show BreakableWall
            """);
        // Dust is shown after the Rock entry and again after the player's, which gives one
        // inactive and one active block.
        Assert.Contains("path: BreakableWall/Dust\nactive: false", wall, StringComparison.Ordinal);
        Assert.Contains("path: BreakableWall/Dust\nactive: true", wall, StringComparison.Ordinal);
        for (var i = 1; i <= 6; i++)
        {
            // Every block lies on the floor: none hangs in the air or sinks through.
            Assert.InRange(host.Get($"BreakableWall/Chunk{i}").Transform.Position.Y, 0.4f, 0.5f);
        }

        // Six one-shots match the six chunks, so the Rock entry added none. The source's own clip
        // and play count stay untouched because the sound goes out as one-shots.
        Assert.Contains("audio: clip=none plays=0 oneshots=6", wall, StringComparison.Ordinal);

        var door = PropsConsole.Run(host, """
            enter LargeStoneDoor
            wait 2
            show LargeStoneDoor/Door
            leave LargeStoneDoor
            wait 1
            show LargeStoneDoor/Door
            enter LargeStoneDoor
            show LargeStoneDoor
            """);
        // Leaving prints a line with "left: ", so splitting there puts the raised door in the
        // first piece and the lowered one in the second.
        Assert.Equal(3.1f, Y(door.Split("left: ")[0], "LargeStoneDoor/Door"), 3);
        Assert.Equal(0f, Y(door.Split("left: ")[1], "LargeStoneDoor/Door"), 3);
        // Leaving switched the volume off, so the last entry is reported as such and the door
        // stays in its closing state.
        Assert.Contains("entered: LargeStoneDoor (volume switched off", door, StringComparison.Ordinal);
        Assert.Contains("state=StoneDoorInsideClose", door, StringComparison.Ordinal);

        // The 4.1 seconds just outlast the four-second delay of the spike reset. RevealOnLoad
        // needs no command, as its content should be active from the load on.
        var helpers = PropsConsole.Run(host, """
            call SpikeBarrier ResetObjects InvokingObject Spike
            wait 4.1
            show SpikeBarrier/Spikes/Hurt
            leave HandTorchVolume
            show "Wall Torch 2"
            show HandTorchVolume
            show RevealOnLoad/Content
            """);
        Assert.Contains("path: SpikeBarrier/Spikes/Hurt\nactive: false", helpers, StringComparison.Ordinal);
        Assert.Contains("component: BoxCollider enabled=true", helpers, StringComparison.Ordinal);
        Assert.Contains("component: ItemCollection enabled=true", helpers, StringComparison.Ordinal);
        Assert.Contains("path: HandTorchVolume\nactive: false", helpers, StringComparison.Ordinal);
        Assert.Contains("path: RevealOnLoad/Content\nactive: true", helpers, StringComparison.Ordinal);

        // Two jets burn and one is out; the falling blocks likewise.
        Assert.Equal(2, Enumerable.Range(1, 3).Count(i => host.Get($"FireJets/Jet{i}/Flame").ActiveSelf));
        Assert.Equal(2, Enumerable.Range(1, 3).Count(i => host.Get($"FallingBlocks/Block{i}").ActiveSelf));

        // The scene changes on the step after the entry, hence the step before asking for its
        // name.
        var tomb = PropsConsole.Run(host, "enter TombPassage Rock\nstep\nscene");
        Assert.Contains("scene: Tomb", tomb, StringComparison.Ordinal);
    }

    [Fact]
    public void The_spike_lever_is_bound_to_the_reset_with_the_name_spike()
    {
        using var host = new GameTestHost();
        host.Load("PropsDemo");
        var binding = Assert.Single(host.Get<InteractionTrigger>("SpikeBarrier/Spike").onUse);
        // The argument must match in case too, since ResetObjects ignores "spike" and "SPIKE". One
        // tuple comparison covers the whole binding, and a missing target fails as a mismatch.
        Assert.Equal(("SpikeBarrier", "ResetObjects", "InvokingObject", "Spike"), (binding.target?.Name, binding.component, binding.operation, binding.argument));
    }

    [Fact]
    public void The_tomb_is_a_lit_chamber_with_its_camera_and_hint()
    {
        using var host = new GameTestHost();
        host.Load("Tomb");
        Assert.NotNull(host.World.FindWithTag("MainCamera")?.GetComponent<Camera>());
        var texts = new List<GameObject>();
        host.Get("HintCanvas").CollectActiveSelfAndDescendants(texts);
        Assert.Contains(texts, o => o.GetComponent<Text>()?.text == "The secret tomb");
        // The same list is handed to every root, so that it gathers objects from the whole scene.
        var all = new List<GameObject>();
        foreach (var root in host.World.Roots)
        {
            root.CollectActiveSelfAndDescendants(all);
        }

        // A flame counts only if the light and the fire emitter sit on the same object; without an
        // emitter the comparison is simply false.
        Assert.True(all.Count(o => o.GetComponent<Light>() is not null && o.GetComponent<ParticleEmitter>()?.kind == ParticleKind.Fire) >= 4);
        Assert.Contains(all, o => o.GetComponent<MeshRenderer>()?.material == "gold");
    }
}
