/*
 * Takes the splash scene through consent, start, music, quitting and keyboard focus, mostly by
 * pressing its real buttons. The host's ad service records calls in order, which lets the tests
 * compare whole sequences. A load asked for by a button happens at the end of a frame, so the
 * tests step the host before they look at the new scene. Focus is checked on the navigator
 * directly, without running frames.
 */
using Pyramid.Engine.Input;
using Pyramid.Engine.UI;
using Pyramid.Game.Frontend;
using Pyramid.Services.Platform;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>The splash on its real scene: consent, start, the leftover player, the menu music, the way out.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class SplashTests
{
    [Fact]
    public void A_first_launch_records_a_refusal_and_accept_then_records_consent()
    {
        using var host = new GameTestHost();
        host.Load("GameSplash");

        // A new host has no consent answer, and the splash records a refusal before the player has
        // chosen anything.
        Assert.Equal(["Initialize", "SetConsent(false)"], host.Ads.Calls);
        Assert.True(host.Get("ConsentPanel").ActiveSelf);

        host.Get<Button>("ConsentPanel/Box/Accept").Press();

        // Accepting records the new answer first and then initializes the ads a second time, so
        // the service starts again with the consent known.
        Assert.Equal(["Initialize", "SetConsent(false)", "SetConsent(true)", "Initialize"], host.Ads.Calls);
        Assert.True(host.Ads.Consent);
        Assert.False(host.Get("ConsentPanel").ActiveSelf);
    }

    [Fact]
    public void A_later_launch_records_nothing_at_start_up()
    {
        using var host = new GameTestHost();
        // Setting the property leaves the call list untouched, so the list below holds only what
        // the game asked for.
        host.Ads.Consent = true;
        host.Load("GameSplash");

        Assert.Equal(["Initialize"], host.Ads.Calls);
        Assert.True(host.Ads.Consent);
    }

    [Fact]
    public void Start_shows_the_banner_and_loads_the_level_choice()
    {
        using var host = new GameTestHost();
        host.Load("GameSplash");
        // The consent question is answered first, as a player would have to before reaching the
        // menu.
        host.Get<Button>("ConsentPanel/Box/Decline").Press();

        host.Get<Button>("StartButton").Press();
        host.Step();

        Assert.Equal("ShowBanner", host.Ads.Calls[^1]);
        Assert.Equal("LevelSelection", host.World.ActiveScene.Name);
    }

    [Fact]
    public void A_player_left_over_from_a_level_is_removed()
    {
        using var host = new GameTestHost();
        host.LoadText("object Keeper { }");
        var player = host.World.CreateObject("Player");
        player.Tag = "Player";
        // Marked to survive scene loads, so the change of scene alone would not remove the player;
        // the splash has to do it.
        host.World.DontDestroyOnLoad(player);

        host.Load("GameSplash");
        // Load covers creation and start-up only; the step runs a full frame before the player is
        // checked.
        host.Step();

        Assert.True(player.IsDestroyed);
    }

    [Fact]
    public void One_menu_music_lives_across_the_menus_until_a_level_starts()
    {
        using var host = new GameTestHost();
        host.Load("GameSplash");
        var first = MainMenuMusic.Instance;
        Assert.NotNull(first);

        host.Get<Button>("StartButton").Press();
        host.Step(2);

        Assert.Equal("LevelSelection", host.World.ActiveScene.Name);
        Assert.Same(first, MainMenuMusic.Instance);
        // Destroyed objects are filtered out, so only a second living music object would break the
        // count.
        Assert.Single(host.World.Roots, go => go.Name == "MainMenuSound" && !go.IsDestroyed);

        host.Load("EgyptLevel1");
        host.Step();
        Assert.Null(MainMenuMusic.Instance);
        Assert.Null(host.World.Find("MainMenuSound"));

        host.Load("GameSplash");
        Assert.NotNull(MainMenuMusic.Instance);
        // Once a level has ended the music, coming back to the splash has to create a new object
        // and not bring back the old reference.
        Assert.NotSame(first, MainMenuMusic.Instance);
    }

    [Fact]
    public void Esc_asks_before_quitting_and_quit_asks_the_window_to_close()
    {
        using var host = new GameTestHost();
        // Holds the wish to quit as a flag the test can read, so nothing really closes.
        var quit = new QuitRequest();
        host.World.AddService(quit);
        host.Load("GameSplash");
        host.Get<Button>("ConsentPanel/Box/Accept").Press();

        host.World.Input.Tap(InputAction.Cancel);
        host.Step();
        Assert.True(host.Get("QuitConfirm").ActiveSelf);

        // Esc again is "stay"; the focus goes back where it was.
        host.World.Input.Tap(InputAction.Cancel);
        host.Step();
        Assert.False(host.Get("QuitConfirm").ActiveSelf);
        // Cancel inside the dialog closes it without asking to quit; only the QuitGame button
        // below sets the flag.
        Assert.False(quit.Requested);

        host.Get<Button>("SplashCanvas/Menu/Quit").Press();
        host.Get<Button>("QuitConfirm/Box/QuitGame").Press();
        Assert.True(quit.Requested);
    }

    [Fact]
    public void The_keyboard_starts_on_the_first_control_and_a_dialog_keeps_the_focus()
    {
        using var host = new GameTestHost();
        host.Load("GameSplash");
        var navigator = UINavigator.For(host.World);

        // Refresh lets the navigator choose a focus for a screen of this size without a frame
        // being stepped.
        navigator.Refresh(new System.Numerics.Vector2(1280, 720));
        Assert.Equal("Accept", navigator.Focus.Focused?.GameObject.Name);

        // Tab stays inside the consent question.
        navigator.Navigate(0, 0, 1, false);
        Assert.Equal("Decline", navigator.Focus.Focused?.GameObject.Name);
        // The third argument moves in Tab order. The question has two buttons, so the second move
        // wraps from Decline back to Accept.
        navigator.Navigate(0, 0, 1, false);
        Assert.Equal("Accept", navigator.Focus.Focused?.GameObject.Name);

        // The last argument presses the focused button. Accept closes the panel that held the
        // focus, so the refresh after it has to find a new control in the menu.
        navigator.Navigate(0, 0, 0, true);
        navigator.Refresh(new System.Numerics.Vector2(1280, 720));
        Assert.Equal("StartButton", navigator.Focus.Focused?.GameObject.Name);
        navigator.Navigate(0, 1, 0, false);
        Assert.Equal("QuickPlay", navigator.Focus.Focused?.GameObject.Name);
    }
}
