using Pyramid.Game.Platform;

namespace Pyramid.Game.Tests.Platform;

/// <summary>The game's static entry points read the services of the world made current in their own flow.</summary>
public sealed class GameWorldTests
{
    [Fact]
    public async Task Two_games_side_by_side_each_save_to_and_load_from_their_own_store()
    {
        using var first = new GameTestHost();
        var ready = new Barrier(2);

        // Each flow makes its own world current, saves, then waits for the other before reading back.
        async Task<bool> Run(string key)
        {
            await Task.Yield();
            using var host = new GameTestHost();
            ProgressStore.SaveBool(true, key);
            ready.SignalAndWait(TimeSpan.FromSeconds(10));
            return ProgressStore.IsTrue(key) && !ProgressStore.Exists(key == "A" ? "B" : "A") && host.Flag(key);
        }

        var results = await Task.WhenAll(Task.Run(() => Run("A")), Task.Run(() => Run("B")));

        Assert.Equal([true, true], results);
        Assert.Same(first.World, GameWorld.Current);
        Assert.False(ProgressStore.Exists("A") || ProgressStore.Exists("B"));
    }

    [Fact]
    public void Without_a_service_the_store_and_loader_refuse_and_the_texts_stay_english()
    {
        using var host = new GameTestHost();
        GameWorld.Use(new Pyramid.Engine.Core.World());

        Assert.Throws<InvalidOperationException>(() => ProgressStore.Exists("A"));
        Assert.Throws<InvalidOperationException>(() => SceneLoader.LoadWithLoadingScreen("GameSplash"));
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal("Paused", Localization.Translate("Paused"));
    }
}
