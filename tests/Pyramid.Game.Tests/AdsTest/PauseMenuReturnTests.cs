/*
 * Tests two pause menu buttons on real levels: the one that returns to the splash and the one that
 * opens the store page. The first needs AdsHost because leaving shows an interstitial; the second
 * uses a plain GameTestHost with a recording URL opener, so no browser is involved.
 */
namespace Pyramid.Game.Tests.AdsTest;

/// <summary>The level HUD's pause menu buttons, bound in the game's prefab to the level controller.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class PauseMenuReturnTests
{
    /// <summary>
    /// "wait 2" passes the 1.5 s close delay, so a plain close works. Time scale 1 and unblocked
    /// input afterwards show that neither the menu nor the advert still holds the game.
    /// </summary>
    [Fact]
    public void Return_to_splash_resumes_then_leaves_and_its_advert_gives_time_back_when_closed()
    {
        using var host = new AdsHost();
        var lines = host.Run("""
            load EgyptLevel3
            ads init
            wait 2.1
            call KitHUD PauseMenu Pause
            press ReturnToSplash
            wait 2
            ads screen
            ads close
            step 30
            scene
            """);

        Assert.Equal(["EgyptLevel3", "GameSplash"], AdsHost.Pairs(lines, "scene"));
        Assert.Equal(["interstitial AdMob"], AdsHost.Pairs(lines, "closed"));
        Assert.Equal(1f, host.Game.World.Clock.TimeScale);
        Assert.False(host.Game.World.Input.Blocked);
    }

    [Fact]
    public void More_games_opens_the_store_page_and_keeps_the_menu_open()
    {
        using var host = new GameTestHost();
        var opener = new Levels.RecordingUrlOpener();
        // The recorder is registered before the level loads.
        host.World.AddService<Pyramid.Services.Platform.IUrlOpener>(opener);
        host.Load("EgyptLevel1");
        host.Step();
        host.Call("KitHUD", "PauseMenu", "Pause");

        Assert.True(host.Get<Pyramid.Engine.UI.Button>("KitHUD/PauseCanvas/Menu/MoreGames").Press());

        Assert.Equal([Pyramid.Game.Platform.GameSettings.DeveloperStorePage], opener.Opened);
        Assert.True(host.Get<Pyramid.Kit.UI.PauseMenu>("KitHUD").Paused);
    }
}
