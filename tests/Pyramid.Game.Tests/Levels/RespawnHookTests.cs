/*
 * Loads level scenes in a GameTestHost, calls Respawn on the level controller and judges the
 * result by animator states, the advertisement counter and the log. Saved state goes into the
 * Store before Load so that the level starts with it, and Ads.Ready is set before the respawn so
 * that an interstitial, if asked for, would be counted. ErrorsOf is attached before Load so that
 * errors during start-up count as well as those of the respawn.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Diagnostics;
using Pyramid.Game.Levels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>What the game adds to the kit's respawn: traps put back in levels 1, 2 and 4, nothing elsewhere.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class RespawnHookTests
{
    [Fact]
    public void The_controller_keeps_its_own_scenes_level_controller()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel1");

        var controller = host.Get<LevelGameController>("vGameController Instance");

        Assert.Same(host.Get<LevelLogic>("LevelLogic"), controller.levelLogic);
    }

    [Fact]
    public void A_respawn_in_level_1_lowers_the_spikes_and_passes_over_the_tiles_it_does_not_hold()
    {
        using var host = new GameTestHost();
        var errors = ErrorsOf(host);
        host.Store.SaveBool(true, "Level2Objective2Clear");
        // The saved map names a floor tile that level 2 uses, which gives level 1 something to
        // trip over: no logged line may mention it.
        host.Store.SaveFlagMap(new Dictionary<string, bool> { ["FloorTile 2C"] = true }, "Level1Objective2");
        host.Load("EgyptLevel1");
        host.Ads.Ready = true;

        Respawn(host);

        Assert.Equal("Spikes_move_down", host.Get<Animator>("FloorSpikeTrap").CurrentStateName);
        Assert.Equal(1, host.Ads.Shown);
        Assert.Empty(errors);
        Assert.DoesNotContain(host.Log.Last(host.Log.Count), l => l.Contains("Door2", StringComparison.Ordinal) || l.Contains("FloorTile", StringComparison.Ordinal));
    }

    [Fact]
    public void A_respawn_in_level_2_puts_the_fired_trap_tiles_back()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel2");
        host.Ads.Ready = true;

        // A tile fires during the visit, and the player dies on it.
        host.Call("LevelLogic", "LevelLogic", "FloorBoxObectiveLogic", "FloorTile 2C");
        var spike = host.Get<Animator>("FloorTile 2C/Spike");
        // The raised spike is checked first, so that SpikeDown after the respawn can only come
        // from a change made in between.
        Assert.Equal("SpikeUpword", spike.CurrentStateName);

        Respawn(host);

        Assert.Equal("SpikeDown", spike.CurrentStateName);
        Assert.False(host.Get<Pyramid.Kit.Combat.DamageOnContact>("FloorTile 2C/triggerRagdoll").Enabled);
        Assert.False(host.Get<Pyramid.Engine.Physics.BoxCollider>("FloorTile 2C/triggerRagdoll").Enabled);
        Assert.True(host.Log.Contains("Objective Clear"));

        // The spike reset of level 1 does nothing here, so no advertisement either.
        Assert.Equal(0, host.Ads.Shown);
    }

    [Fact]
    public void A_respawn_in_level_4_stops_the_wall_trap()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel4");
        // The count taken here cuts the start-up lines off: with 40 lines before the respawn and
        // 43 after, Last(3) holds just what the respawn wrote.
        var lines = host.Log.Count;

        Respawn(host);

        Assert.Contains("true", host.Log.Last(host.Log.Count - lines));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    public void A_respawn_elsewhere_calls_nothing_of_the_game(int level)
    {
        using var host = new GameTestHost();
        // A tile is saved as fired, so the quiet result below does not come merely from an empty
        // store.
        host.Store.SaveFlagMap(new Dictionary<string, bool> { ["FloorTile 2C"] = true }, "Level1Objective2");
        host.Load($"EgyptLevel{level}");
        host.Ads.Ready = true;
        var lines = host.Log.Count;

        Respawn(host);

        Assert.Equal(0, host.Ads.Shown);
        var after = host.Log.Last(host.Log.Count - lines);
        Assert.DoesNotContain("true", after);
        Assert.DoesNotContain("Objective Clear", after);
    }

    private static void Respawn(GameTestHost host) => host.Get<LevelGameController>("vGameController Instance").Respawn();

    /// <summary>
    /// Returns the live list that the sink goes on filling, so callers keep the reference and read
    /// it after acting.
    /// </summary>
    internal static List<string> ErrorsOf(GameTestHost host)
    {
        var errors = new List<string>();
        host.Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        });
        return errors;
    }
}
