using System.Globalization;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.UI;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// The walkthrough from the launch of the game, as a player goes: the logo (skipped with a key), the splash
/// (the consent answered, Start), the level choice by the arrows and Enter, each level from its card, then
/// back through the pause menu's return to the splash and Start to the choice, where the next card must have
/// opened. After level 10 the game must stand on the splash. Menus are worked with the keyboard's inputs
/// only: focus moves, Tab, Enter, Esc, through the same navigator the window uses.
/// </summary>
public sealed class LaunchWalkthrough
{
    private const float ScreenTimeout = 20f;
    private const int MaxKeys = 24;

    private readonly World world;
    private readonly IProgressStore progress;
    private readonly WalkthroughRunner runner;
    private readonly TextWriter output;
    private readonly TextWriter? trace;

    public LaunchWalkthrough(World world, IProgressStore progress, TextWriter output, TextWriter? trace)
    {
        this.world = world;
        this.progress = progress;
        this.output = output;
        this.trace = trace;
        runner = new WalkthroughRunner(world, progress, trace);
    }

    private UINavigator Navigator => UINavigator.For(world);

    /// <summary>Plays the routes in order from the launch; the number of failures (a front-end failure stops the run).</summary>
    public int Run(IReadOnlyList<LevelRoute> routes, string firstScene)
    {
        world.Scenes.LoadNow(firstScene);
        var failure = Launch();
        Report("launch", failure);
        if (failure is not null)
        {
            return 1;
        }

        var failed = 0;
        foreach (var route in routes)
        {
            failure = ChooseCard(route.Number);
            if (failure is not null)
            {
                Report($"card {route.Number}", failure);
                return failed + 1;
            }

            var outcome = runner.Play(route, loaded: true);
            output.WriteLine(outcome);
            if (!outcome.Ok)
            {
                failed++;
                break;
            }

            if (route.Number == 10)
            {
                failure = runner.SceneAfterExit == "GameSplash" ? null : $"level 10 led to {runner.SceneAfterExit ?? "nothing"}, not the splash";
                Report("back on the splash", failure);
                if (failure is not null)
                {
                    return failed + 1;
                }
            }

            failure = BackToTheChoice();
            if (failure is null && route.Number < 10 && !Card(route.Number + 1).interactable)
            {
                failure = $"card {route.Number + 1} is still locked after level {route.Number}";
            }

            Report(route.Number < 10 ? $"card {route.Number + 1} unlocked" : "back to the choice", failure);
            if (failure is not null)
            {
                return failed + 1;
            }
        }

        return failed;
    }

    private void Report(string what, string? failure) =>
        output.WriteLine($"front end: {what} result: {(failure is null ? "ok" : "failed (" + failure + ")")}");

    // The logo, a key to skip it, the splash with its consent question, Start.
    private string? Launch()
    {
        if (world.Scenes.ActiveSceneName != "LogoVideo")
        {
            return $"the game started in {world.Scenes.ActiveSceneName}, not the logo";
        }

        Frames(0.5f);
        world.Input.Tap(InputAction.AnyButton);
        var failure = WaitScene("GameSplash");
        if (failure is not null)
        {
            return "the logo did not lead to the splash: " + failure;
        }

        Frames(0.2f);
        var consent = world.FindByPath("ConsentPanel");
        if (consent is not { ActiveInHierarchy: true })
        {
            return "a first launch shows no consent question";
        }

        failure = FocusAndPress("Accept");
        if (failure is not null)
        {
            return failure;
        }

        Frames(0.1f);
        if (consent.ActiveInHierarchy)
        {
            return "the consent question stays after the answer";
        }

        return StartFromSplash();
    }

    private string? StartFromSplash()
    {
        var failure = FocusAndPress("StartButton") ?? WaitScene("LevelSelection");
        Frames(0.3f);
        return failure;
    }

    // Right or left until the card has the focus, then Enter; the level must load.
    private string? ChooseCard(int number)
    {
        if (world.Scenes.ActiveSceneName != "LevelSelection")
        {
            return $"not on the level choice but in {world.Scenes.ActiveSceneName}";
        }

        var card = Card(number);
        if (!card.interactable)
        {
            return $"card {number} is locked";
        }

        for (var i = 0; i < MaxKeys && Navigator.Focus.Focused != card; i++)
        {
            var at = Array.IndexOf(Cards(), Navigator.Focus.Focused);
            Key(at >= 0 && at > number - 1 ? -1 : 1, 0, 0, false);
        }

        if (Navigator.Focus.Focused != card)
        {
            return $"the arrows never brought the focus to card {number} (it is on {Navigator.Focus.Focused?.GameObject.Path ?? "nothing"})";
        }

        Key(0, 0, 0, true);
        return WaitScene($"EgyptLevel{number}");
    }

    // The pause menu's return to the splash, then Start.
    private string? BackToTheChoice()
    {
        if (world.Scenes.ActiveSceneName != "GameSplash")
        {
            world.Input.Tap(InputAction.Pause);
            Frames(0.1f);
            var failure = FocusAndPress("ReturnToSplash") ?? WaitScene("GameSplash");
            if (failure is not null)
            {
                return "the pause menu did not lead back to the splash: " + failure;
            }
        }

        Frames(0.3f);
        return StartFromSplash();
    }

    private Button Card(int number) => Cards()[number - 1];

    private Button[] Cards() =>
        world.Find("UIMainMenu")?.GetComponent<Pyramid.Game.Frontend.UIMainMenu>()?.levelPlayButton
        ?? throw new InvalidOperationException("the level choice has no UIMainMenu");

    // Tab until the button of that name has the focus, then Enter.
    private string? FocusAndPress(string name)
    {
        Key(0, 0, 0, false);
        for (var i = 0; i < MaxKeys && Navigator.Focus.Focused?.GameObject.Name != name; i++)
        {
            Key(0, 0, 1, false);
        }

        if (Navigator.Focus.Focused?.GameObject.Name != name)
        {
            return $"Tab never reached '{name}' in {world.Scenes.ActiveSceneName}";
        }

        trace?.WriteLine($"  menu: Enter on {Navigator.Focus.Focused.GameObject.Path}");
        Key(0, 0, 0, true);
        return null;
    }

    private void Key(int x, int y, int tab, bool enter)
    {
        Navigator.Navigate(x, y, tab, enter);
        Step();
    }

    private string? WaitScene(string scene)
    {
        // Frames, not game time: the pause menu stops the clock.
        var frames = 0;
        while (world.Scenes.ActiveSceneName != scene)
        {
            if (++frames > ScreenTimeout / World.FixedStep)
            {
                return string.Create(CultureInfo.InvariantCulture, $"still in {world.Scenes.ActiveSceneName} after {ScreenTimeout} s, not {scene}");
            }

            Step();
        }

        return null;
    }

    private void Frames(float seconds)
    {
        for (var i = 0; i < seconds / World.FixedStep; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        runner.DismissAdvert();
        world.Step();
    }
}
