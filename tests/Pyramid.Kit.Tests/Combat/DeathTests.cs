/*
 * Checks how harm, death, respawn and level reload follow one another, using one small level with
 * a spike volume, a spawn point and a controller that records the order of its calls. Tests put
 * the player into the spikes or off the floor, advance time and read health, fade and the
 * controller's counters. Death leads to a fade and a respawn in the same level, while a fall out
 * of the world replaces the level and its objects.
 */
using System.Numerics;
using Pyramid.Kit.Combat;
using Pyramid.Kit.Control;
using Pyramid.Kit.Tests.Fixtures;

namespace Pyramid.Kit.Tests.Combat;

public sealed class DeathTests : IDisposable
{
    /// <summary>
    /// The spikes' trigger spans x -1 to 1 and z 4 to 6, and the floor ends 10 units from the
    /// origin on each side. The spawn point differs from the player's start in both place and
    /// rotation, so a respawn there cannot be mistaken for a return to the start.
    /// </summary>
    private const string Level = """
        import "prefabs/kit.prefabs"
        object Floor { position: 0 -0.5 0; BoxCollider { size: 20 1 20 } }
        object Marker { }
        object SpawnPoint { position: 2 0 -4; rotation: 0 90 0 }
        object Player : Player { position: 0 0 0 }
        object "Main Camera" : ThirdPersonCamera { }
        object GameController { HookedController { } }
        object Spikes { position: 0 0 5; DamageOnContact { damage: 25; hitInterval: 0.5 }; BoxCollider { isTrigger: true; center: 0 0.3 0; size: 2 0.6 2 } }
        """;

    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, so after a reload it returns the new level's controller; keep a local
    /// reference to go on reading the old one.
    /// </summary>
    private HookedController Controller => (HookedController)host.Controller;

    /// <summary>
    /// With 25 damage each 0.5 seconds, health drops to 75 on the first step, is still 75 after
    /// 0.45 seconds and reaches 50 by 0.55.
    /// </summary>
    [Fact]
    public void A_harmful_volume_hurts_on_its_interval_while_switched_on_and_not_after_they_part()
    {
        host.Load(Level);
        var spikes = host.Get<DamageOnContact>("Spikes");
        spikes.Enabled = false;

        // Held in place, so the interval shows (a hit would throw the player out).
        spikes.knockBack = 0f;
        host.PutPlayer(0f, 0f, 5f);
        host.Advance(1f);
        Assert.Equal(100f, host.Player.Health);

        spikes.Enabled = true;
        host.Step();
        Assert.Equal(75f, host.Player.Health);
        host.Advance(0.45f);
        Assert.Equal(75f, host.Player.Health);
        host.Advance(0.1f);
        Assert.Equal(50f, host.Player.Health);
        // The display holds health as a fraction: 50 of 100 is 0.5.
        Assert.True(host.Hud.ShownHealth is > 0.49f and < 0.51f);

        host.PutPlayer(0f, 0f, 0f);
        // Long enough for several more intervals, so any contact kept after leaving would show as
        // lost health.
        host.Advance(2f);
        Assert.Equal(50f, host.Player.Health);
        Assert.False(host.Player.IsDead);
    }

    [Fact]
    public void A_hit_throws_the_player_back_out_of_the_volume_so_standing_there_costs_one_hit_not_all_health()
    {
        host.Load(Level);

        // Caught just inside the spikes' edge and standing still, as a player who did not see them would.
        host.PutPlayer(0.3f, 0f, 4.4f);
        // Six intervals long: without the throw, repeated hits would use up all 100 health.
        host.Advance(3f);
        Assert.Equal(75f, host.Player.Health);
        Assert.Equal(1, host.Get<DamageOnContact>("Spikes").HitCount);
        // The volume begins at z 4, so a smaller z means the player was pushed out through the
        // near edge.
        Assert.True(host.Player.Transform.Position.Z < 4f, $"the player stood at z {host.Player.Transform.Position.Z}");
    }

    [Fact]
    public void A_volume_with_a_warning_hurts_only_once_its_arming_time_has_passed()
    {
        host.Load(Level);
        var spikes = host.Get<DamageOnContact>("Spikes");
        spikes.Enabled = false;
        spikes.armSeconds = 0.5f;
        spikes.knockBack = 0f;
        host.PutPlayer(0f, 0f, 5f);
        // Lets the player stand in the volume while it is off, so that the arming time is measured
        // from switching on and not from entering.
        host.Step();

        // Switched on under the player's feet: the warning's half second, then the hit.
        spikes.Enabled = true;
        host.Advance(0.4f);
        Assert.Equal(100f, host.Player.Health);
        // Brings the total to 0.6 seconds, past the 0.5 of arming but too short for a second hit.
        host.Advance(0.2f);
        Assert.Equal(75f, host.Player.Health);
    }

    [Fact]
    public void A_death_says_so_over_the_fade_and_the_words_go_once_the_player_stands_again()
    {
        host.Load(Level);
        // Equal to full health, so the first contact kills.
        host.Get<DamageOnContact>("Spikes").damage = 100f;
        host.PutPlayer(0f, 0f, 5f);
        host.Advance(0.6f);
        Assert.Equal("You died", host.Controller.DeathCaption);
        Assert.Equal("You died", host.Get<Pyramid.Engine.UI.Text>("KitHUD/FadeCanvas/Died").text);
        Assert.True(host.Get<Pyramid.Engine.UI.Text>("KitHUD/FadeCanvas/Died").color.A > 0.9f);

        // Covers the rest of the fade and the respawn, after which the caption must be fully
        // transparent.
        host.Advance(4f);
        Assert.False(host.Player.IsDead);
        Assert.Equal(0f, host.Get<Pyramid.Engine.UI.Text>("KitHUD/FadeCanvas/Died").color.A);
    }

    [Fact]
    public void Death_fades_then_respawns_at_the_spawn_point_running_the_hook_once_after_the_kits_notification()
    {
        host.Load(Level);
        host.Get<DamageOnContact>("Spikes").damage = 100f;
        host.PutPlayer(0f, 0f, 5f);
        // No step is needed in between: PutPlayer alone is enough for the contact to kill.
        Assert.True(host.Player.IsDead);
        Assert.True(Controller.IsHandlingDeath);

        var darkest = 0f;
        // Stops at the first respawn, or after 240 steps so that a missing respawn fails the
        // assertions below instead of hanging. The highest fade is kept because the screen may be
        // black for only part of that time.
        for (var i = 0; i < 60 * 4 && Controller.RespawnCount == 0; i++)
        {
            host.Step();
            darkest = MathF.Max(darkest, host.Hud.ShownFade);
        }

        Assert.Equal(1f, darkest);
        // Fixes both order and count: the kit's notification comes first, then the hook, once
        // each.
        Assert.Equal(["notified:1", "hook:1"], Controller.Order);
        var player = host.Player;
        Assert.False(player.IsDead);
        Assert.Equal(100f, player.Health);
        Assert.InRange(Vector3.Distance(player.Transform.Position, new Vector3(2f, 0f, -4f)), 0f, 0.05f);
        Assert.Equal(90f, player.Yaw, 1);
        // The camera must turn with the player to the spawn point's 90 degrees.
        Assert.Equal(90f, host.Camera.Yaw, 1);

        host.Advance(2f);
        Assert.Equal(0f, host.Hud.ShownFade);
        // Checked again after two more seconds, to catch a second respawn or a late hook call.
        Assert.Equal(1, Controller.RespawnCount);
        Assert.Equal(2, Controller.Order.Count);
        Assert.Equal(0, Controller.ReloadCount);
    }

    [Fact]
    public void Without_a_spawn_point_the_player_stands_where_it_started()
    {
        // Renaming the object hides it from a search for SpawnPoint and leaves the rest of the
        // level unchanged.
        host.Load(Level.Replace("object SpawnPoint", "object OtherPoint"));
        // Moves the player off its start, so that standing at the origin afterwards proves a
        // respawn.
        host.PutPlayer(3f, 0f, 3f);
        host.Player.Die();
        host.Advance(4f);
        Assert.Equal(1, Controller.RespawnCount);
        Assert.InRange(Vector3.Distance(host.Player.Transform.Position, Vector3.Zero), 0f, 0.05f);
    }

    [Fact]
    public void A_fall_out_of_the_world_reloads_the_level_without_the_hook()
    {
        host.Load(Level, "FallLevel");
        // Marker and controller are held from before the fall, because a reload shows only as new
        // objects replacing these.
        var marker = host.Get("Marker");
        var first = Controller;
        // The floor ends at x 10, so at x 30 nothing holds the player up.
        host.Player.Teleport(new Vector3(30f, 0f, 0f));
        host.Advance(3f);

        Assert.NotSame(marker, host.Get("Marker"));
        Assert.True(marker.IsDestroyed);
        // The counters are read from the old controller, which counted the reload before it was
        // destroyed.
        Assert.Equal(1, first.ReloadCount);
        Assert.Equal(0, first.RespawnCount);
        Assert.True(first.GameObject.IsDestroyed);
        var second = Controller;
        Assert.NotSame(first, second);
        // The new controller starts with no recorded calls, so the hook did not run after the
        // reload either.
        Assert.Empty(second.Order);
        Assert.InRange(Vector3.Distance(host.Player.Transform.Position, Vector3.Zero), 0f, 0.05f);

        // The new level comes in from black.
        host.Advance(1f);
        Assert.Equal(0f, host.Hud.ShownFade);
    }
}
