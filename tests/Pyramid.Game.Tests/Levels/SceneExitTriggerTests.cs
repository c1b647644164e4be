/*
 * Sends bodies into the exit volumes through the console's enter command, then checks the saved
 * clear flag, the advertisement count and the scene requested. With the host's own loader the next
 * scene becomes active after a Step. Tests that must watch the old scene go on register
 * RequestsOnly as the ISceneLoader after the level is loaded, so that the request is written down
 * and nothing is replaced.
 */
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Game.Levels;
using Pyramid.Game.Platform;
using Pyramid.Services.Loading;

namespace Pyramid.Game.Tests.Levels;

/// <summary>The exit volumes of the ten levels and the order of the scenes they lead to.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class SceneExitTriggerTests
{
    /// <summary>
    /// Level n leads to level n + 1 up to 9, but level 10 returns to GameSplash, so the pairs are
    /// written out instead of being computed.
    /// </summary>
    public static TheoryData<int, string> ExitRows() => new()
    {
        { 1, "EgyptLevel2" },
        { 2, "EgyptLevel3" },
        { 3, "EgyptLevel4" },
        { 4, "EgyptLevel5" },
        { 5, "EgyptLevel6" },
        { 6, "EgyptLevel7" },
        { 7, "EgyptLevel8" },
        { 8, "EgyptLevel9" },
        { 9, "EgyptLevel10" },
        { 10, "GameSplash" },
    };

    [Theory]
    [MemberData(nameof(ExitRows))]
    public void The_player_in_the_exit_clears_the_level_and_loads_the_next_scene(int level, string next)
    {
        using var host = new GameTestHost();
        host.Load($"EgyptLevel{level}");
        host.Ads.Ready = true;
        // The exit, the player's objects and the rig are fetched before the volume is entered,
        // because afterwards they are inactive or destroyed; the kept references can still be
        // asked about their state.
        var exit = host.Get($"ExitTriggerLevel{level}");
        var playerObjects = new[] { host.World.FindWithTag("Player")!, host.Get("vGameController Instance"), host.Get("vMeleeDisplayWeapon_Standalone(Clone)") };
        var rig = host.Get("CF2-Rig");

        Enter(host, $"ExitTriggerLevel{level}");

        Assert.True(host.Flag($"Level{level}Clear"));
        Assert.False(exit.ActiveSelf);
        Assert.False(rig.ActiveSelf);
        Assert.Equal(1, host.Ads.Shown);
        // The flag, the advertisement and the request are checked straight after entering, while
        // destruction and the scene change are checked after one more step.
        Assert.Equal([next], host.Loader.Requests);
        host.Step();
        Assert.All(playerObjects, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.Equal(next, host.World.ActiveScene.Name);
    }

    [Fact]
    public void Without_an_interstitial_ready_the_exit_still_saves_and_loads()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel2");

        // Ads.Ready was left at its default, so no interstitial is shown, and the save and the
        // load must not depend on one.
        Enter(host, "ExitTriggerLevel2");

        Assert.Equal(0, host.Ads.Shown);
        Assert.True(host.Flag("Level2Clear"));
        Assert.Equal(["EgyptLevel3"], host.Loader.Requests);
    }

    [Fact]
    public void Only_the_player_sets_an_exit_off_and_it_fires_once()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel1");
        var requests = new RequestsOnly();
        // Put in place after Load, so the exit's request ends here and level 1 stays active for
        // the steps that follow.
        host.World.AddService<Pyramid.Services.Loading.ISceneLoader>(requests);

        Enter(host, "ExitTriggerLevel1", "Enemy");
        // An empty store shows that the enemy saved nothing, and the volume must still be active
        // or the second half would have nothing to set off.
        Assert.Empty(host.Store.Entries());
        Assert.True(host.Get("ExitTriggerLevel1").ActiveSelf);

        // Two bodies tagged "Player" walk in during the same frame: the volume acts for the first only.
        var exit = host.Get("ExitTriggerLevel1").Transform.Position + new System.Numerics.Vector3(0f, 0.5f, 0f);
        host.World.FindWithTag("Player")!.Transform.Position = exit;
        // The twin gets its own Body and BoxCollider and stands at the very point where the player
        // was put, so one step meets both.
        var twin = host.World.CreateObject("Twin");
        twin.Tag = "Player";
        twin.AddComponent<Pyramid.Engine.Physics.Body>();
        twin.AddComponent<Pyramid.Engine.Physics.BoxCollider>();
        twin.Transform.Position = exit;
        host.Step();

        Assert.True(host.Flag("Level1Clear"));
        Assert.Equal(["EgyptLevel2"], requests.Requests);
        // With the flag deleted, a second firing during the next three steps would give itself
        // away by writing it again.
        host.Store.Delete("Level1Clear");
        host.Step(3);
        Assert.False(host.Flag("Level1Clear"));
        Assert.Single(requests.Requests);
    }

    [Fact]
    public void A_volume_named_outside_the_exit_table_does_nothing_even_for_the_player()
    {
        using var host = new GameTestHost();
        // Both names are near misses: 11 follows the naming pattern past the last level, and the
        // second differs from ExitTriggerLevel1 only in letter case, so a loose match would show
        // up here.
        host.LoadText("""
            object ExitTriggerLevel11 { BoxCollider { isTrigger: true }; SceneExitTrigger { } }
            object exittriggerlevel1 { BoxCollider { isTrigger: true }; SceneExitTrigger { } }
            object Player { tag: Player; Body { }; BoxCollider { } }
            """);

        Enter(host, "ExitTriggerLevel11");
        Enter(host, "exittriggerlevel1");

        Assert.Empty(host.Store.Entries());
        Assert.Empty(host.Loader.Requests);
        Assert.True(host.Get("ExitTriggerLevel11").ActiveSelf);
    }

    [Fact]
    public void Leaving_level_6_stops_its_countdown()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel6");
        var requests = new RequestsOnly();
        host.World.AddService<Pyramid.Services.Loading.ISceneLoader>(requests);
        host.Step();

        Enter(host, "ExitTriggerLevel6");

        // This mark is static and outlives the host, which is one reason these tests run in the
        // program-wide collection.
        Assert.True(LevelLogic.isLevelComplete);
        Assert.False(host.Get("TimerTick").ActiveSelf);
        Assert.True(host.Flag("Level6Clear"));

        // The time runs out while the next level loads: no second load, no other flag.
        host.Get<TimerTick>("TimerTick").timer = 0.5f;
        // One second is longer than the half second set, so a countdown still running would expire
        // and request EgyptLevel7 again, making two entries in the list.
        host.Advance(1f);
        Assert.Equal(["EgyptLevel7"], requests.Requests);
    }

    [Fact]
    public void Leaving_level_6_after_its_countdown_has_gone_is_no_error()
    {
        using var host = new GameTestHost();
        var errors = new List<string>();
        host.Log.AddSink((level, text) =>
        {
            if (level == Pyramid.Engine.Diagnostics.LogLevel.Error)
            {
                errors.Add(text);
            }
        });
        host.Load("EgyptLevel6");
        // Level 6's countdown switches its own object off when it expires, so the exit has to cope
        // with finding it inactive.
        host.Get("TimerTick").SetActive(false);

        Enter(host, "ExitTriggerLevel6");

        Assert.Empty(errors);
        Assert.True(host.Flag("Level6Clear"));
        Assert.Equal(["EgyptLevel7"], host.Loader.Requests);
    }

    /// <summary>
    /// The command's output is thrown away, so callers judge by the state it leaves. Enter(host,
    /// "ExitTriggerLevel1", "Enemy") runs "enter ExitTriggerLevel1 Enemy".
    /// </summary>
    internal static void Enter(GameTestHost host, string volume, string tag = "Player") =>
        host.Host.Console.Execute($"enter {volume} {tag}", new ConsoleOutput(_ => { }));

    /// <summary>Records scene requests without loading them, so a test can watch the old scene go on.</summary>
    internal sealed class RequestsOnly : ISceneLoader
    {
        /// <summary>
        /// Repeated names are kept in order of arrival, so a second request for the same scene
        /// makes the list longer instead of vanishing.
        /// </summary>
        public List<string> Requests { get; } = [];

        public void LoadWithLoadingScreen(string sceneName) => Requests.Add(sceneName);
    }
}
