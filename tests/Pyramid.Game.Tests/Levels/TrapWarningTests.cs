/*
 * Puts the player in the way of traps in levels 6 and 9 and counts steps to tell the warning from
 * the strike. The block and flame tests first empty the ToggleObject list of the row's
 * ObjectDelayingActivation, which stops the row from switching its pieces. Where the timing of one
 * piece matters, it is then switched off and on again, so its cycle begins at a known step. Harm
 * is read from the player's health, which starts at 100.
 */
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Game.Props;
using Pyramid.Kit.Control;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// The gauntlet levels' traps show themselves before they strike: a player who watches them is never hurt
/// by something that gave no sign.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class TrapWarningTests
{
    [Fact]
    public void A_falling_block_shudders_overhead_without_harm_before_it_crashes_down()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel6");
        host.Step();

        // The row holds still, so only the block the test brings back falls.
        host.Get<ObjectDelayingActivation>("FallingBlocksA").ToggleObject = [];
        var block = host.Get("FallingBlocksA/Block2");
        block.SetActive(false);
        var player = Player(host);
        player.Teleport(new Vector3(0f, 0f, 19f), 0f);
        // Ten steps pass with the block switched off, so the player is standing in its lane before
        // the cycle begins.
        host.Step(10);

        block.SetActive(true);
        // After 36 steps the warning shows and the stone still hangs above 1.9; the 54 steps
        // further down bring the total to 90, by which time it has struck and the warning is gone.
        host.Step(36);
        Assert.Equal(100f, player.Health);
        Assert.True(host.Get("FallingBlocksA/Block2/Warning").ActiveInHierarchy);
        Assert.True(host.Get("FallingBlocksA/Block2/Stone").Transform.LocalPosition.Y > 1.9f);

        host.Step(54);
        Assert.True(player.Health < 100f, "the block came down on the player");
        Assert.False(host.Get("FallingBlocksA/Block2/Warning").ActiveInHierarchy);
    }

    [Fact]
    public void A_fire_jet_that_lights_again_flares_before_it_burns_the_player_in_its_lane()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel9");
        host.Step();

        host.Get<ObjectDelayingActivation>("FireJetsA").ToggleObject = [];
        var flame = host.Get("FireJetsA/Jet2/Flame");
        flame.SetActive(false);
        var player = Player(host);
        player.Teleport(new Vector3(0f, 0f, 8f), 0f);
        host.Step(10);

        flame.SetActive(true);
        // The flame may not hurt within its first 18 steps, but must have done so by step 48.
        host.Step(18);
        Assert.Equal(100f, player.Health);

        host.Step(30);
        Assert.True(player.Health < 100f, "the jet burned the player who stayed");
    }

    [Fact]
    public void A_player_who_keeps_walking_into_a_fire_jet_is_thrown_out_of_it_not_burnt_hit_after_hit()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel9");
        host.Step();

        // Every jet of the row burns, so the only way north is through a flame.
        host.Get<ObjectDelayingActivation>("FireJetsA").ToggleObject = [];
        var jet = host.Get<Pyramid.Kit.Combat.DamageOnContact>("FireJetsA/Jet2/Flame");
        var player = Player(host);
        player.Teleport(new Vector3(0f, 0f, 6.5f), 0f);
        host.Step(30);

        // The input stays held through the four seconds below, so the player keeps pushing north
        // after being thrown back.
        host.World.Input.Move = new Vector2(0f, 1f);
        host.Advance(4f);
        Assert.Equal(1, jet.HitCount);
        // A single hit of 15 takes 100 to 85; repeated burning would lower it further.
        Assert.Equal(85f, player.Health);
        Assert.True(player.Transform.Position.Z < 7f, $"the player stands at z {player.Transform.Position.Z:0.00}, in the flame");

        // Let go and push again: that walk into the flame is the player's own, and it burns.
        host.World.Input.Move = Vector2.Zero;
        // Two steps without input let the release be noticed; otherwise the new push would count
        // as the old one continuing.
        host.Step(2);
        host.World.Input.Move = new Vector2(0f, 1f);
        host.Advance(2f);
        // HitCount adds up over the whole test, so 2 means one further hit for the second push.
        Assert.Equal(2, jet.HitCount);
    }

    [Fact]
    public void Both_blade_pairs_swing_once_the_player_is_past_the_spike_barrier_and_short_of_the_first()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel9");
        host.Step();

        // The blades must be at rest beforehand, or the swing seen later would not prove that the
        // player's position started it.
        Assert.Equal("BladesRest", host.Get<Animator>("BladeTrapA").CurrentStateName);
        Player(host).Teleport(new Vector3(0f, -1.8f, 30.4f), 0f);
        host.Step(5);

        Assert.Equal("BladesSwing", host.Get<Animator>("BladeTrapA").CurrentStateName);
        Assert.Equal("BladesSwing", host.Get<Animator>("BladeTrapB").CurrentStateName);
        Assert.Equal(100f, Player(host).Health);
    }

    [Fact]
    public void The_spike_barrier_lever_answers_a_player_who_walked_up_to_it_from_the_hall()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel9");
        host.Step();

        Player(host).Teleport(new Vector3(1.8f, -1.8f, 26.5f), 0f);
        host.Step(5);

        // With no target the null-conditional gives null, so the test fails on the comparison and
        // not with an exception.
        Assert.Equal("SpikeBarrier/Spike", Player(host).GetComponent<PlayerInteractor>()!.Target?.GameObject.Path);
    }

    /// <summary>
    /// Looks the player up by tag in the current world on each call, so a level with a tagged
    /// player must be loaded first.
    /// </summary>
    private static PlayerCharacter Player(GameTestHost host) =>
        host.World.FindWithTag("Player")!.GetComponent<PlayerCharacter>()!;
}
