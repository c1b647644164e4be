/*
 * Builds several hosts and switches between their worlds with GameWorld.Use to show that static
 * members such as ProgressStore and the Instance properties follow the current world. Creating a
 * GameTestHost makes its world current in the flow that creates it, so the order of construction
 * decides what the static calls see. The first test runs two flows at once, and the others switch
 * worlds within one flow.
 */
using Pyramid.Game.Frontend;
using Pyramid.Game.Platform;
using Pyramid.Game.Restore;

namespace Pyramid.Game.Tests.Platform;

/// <summary>
/// The game's static entry points read the services of the world made current in their own flow, and its
/// singletons are each world's own.
/// </summary>
public sealed class GameWorldTests
{
    [Fact]
    public async Task Two_games_side_by_side_each_save_to_and_load_from_their_own_store()
    {
        using var first = new GameTestHost();
        // The barrier makes both saves happen before either flow reads; without it, one flow could
        // finish its checks before the other had written anything, and a shared store would go
        // unnoticed.
        var ready = new Barrier(2);

        // Each flow makes its own world current, saves, then waits for the other before reading back.
        async Task<bool> Run(string key)
        {
            await Task.Yield();
            using var host = new GameTestHost();
            ProgressStore.SaveBool(true, key);
            ready.SignalAndWait(TimeSpan.FromSeconds(10));
            // For key "A" this needs A to be saved, B to be absent, and the flow's own host to
            // hold the flag.
            return ProgressStore.IsTrue(key) && !ProgressStore.Exists(key == "A" ? "B" : "A") && host.Flag(key);
        }

        var results = await Task.WhenAll(Task.Run(() => Run("A")), Task.Run(() => Run("B")));

        Assert.Equal([true, true], results);
        // The worlds made current inside the two tasks must not leak out, so the outer flow still
        // sees its own world and neither key.
        Assert.Same(first.World, GameWorld.Current);
        Assert.False(ProgressStore.Exists("A") || ProgressStore.Exists("B"));
    }

    [Fact]
    public void Without_a_service_the_store_and_loader_refuse_and_the_texts_stay_english()
    {
        using var host = new GameTestHost();
        // A bare World has no services registered, so the store and the loader throw, while the
        // texts fall back to English and return the key itself.
        GameWorld.Use(new Pyramid.Engine.Core.World());

        Assert.Throws<InvalidOperationException>(() => ProgressStore.Exists("A"));
        Assert.Throws<InvalidOperationException>(() => SceneLoader.LoadWithLoadingScreen("GameSplash"));
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal("Paused", Localization.Translate("Paused"));
    }

    [Fact]
    public void Each_world_keeps_its_own_saving_controller_and_menu_music_and_a_copy_in_one_displaces_nothing_in_another()
    {
        const string Scene = "object Prefs { GameSavingPrefs { } }\nobject MainMenuSound { MainMenuMusic { } }";
        using var first = new GameTestHost();
        first.LoadText(Scene);
        using var second = new GameTestHost();
        second.LoadText(Scene);
        var mine = (Prefs: first.Get<GameSavingPrefs>("Prefs"), Music: first.Get<MainMenuMusic>("MainMenuSound"));
        var theirs = (Prefs: second.Get<GameSavingPrefs>("Prefs"), Music: second.Get<MainMenuMusic>("MainMenuSound"));

        Assert.False(mine.Prefs.GameObject.IsDestroyed || mine.Music.GameObject.IsDestroyed);
        // The second host was built last, so its world is current and the static instances are its
        // own until Use switches back.
        Assert.Same(theirs.Prefs, GameSavingPrefs.Instance);
        Assert.Same(theirs.Music, MainMenuMusic.Instance);
        GameWorld.Use(first.World);
        Assert.Same(mine.Prefs, GameSavingPrefs.Instance);
        Assert.Same(mine.Music, MainMenuMusic.Instance);

        // A later menu scene's copy goes in its own world; the other world's music plays on.
        second.LoadText(Scene, "Later");
        // The scene is loaded a second time into the same world, and the two singletons settle the
        // duplicate differently: the music keeps the earlier object, while the saving preferences
        // hand Instance to another one.
        second.Step();
        Assert.Same(theirs.Music, second.World.FindByPath("MainMenuSound")?.GetComponent<MainMenuMusic>());
        // The first world is still current here, so the duplicate in the second must leave this
        // instance alone.
        Assert.Same(mine.Music, MainMenuMusic.Instance);
        GameWorld.Use(second.World);
        Assert.Same(theirs.Music, MainMenuMusic.Instance);
        Assert.Same(second.Get<GameSavingPrefs>("Prefs"), GameSavingPrefs.Instance);
        Assert.NotSame(theirs.Prefs, GameSavingPrefs.Instance);

        // With no current world the instances read as null instead of throwing.
        GameWorld.Use(null);
        Assert.Null(GameSavingPrefs.Instance);
        Assert.Null(MainMenuMusic.Instance);
    }
}
