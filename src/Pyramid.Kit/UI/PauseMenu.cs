using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Platform;
using Pyramid.Engine.UI;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.UI;

/// <summary>
/// The pause menu of a level, on the HUD's root: the pause action opens and closes it; Resume, Controls,
/// Settings, Return to splash, More games and Quit to desktop. While it is open game time stands still (timers,
/// countdowns, traps), the kit takes no input and the mouse is free. Return to splash and More games do what
/// the game binds to them in its HUD prefab (the kit knows nothing of levels), and are hidden where nothing is
/// bound; Quit to desktop is hidden where nothing can end the program (headless).
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public AudioClip? clickSound;

    private GameObject? canvas;
    private GameObject? menu;
    private UIRect? menuRect;
    private Vector2 menuMin;
    private Vector2 menuMax;
    private SettingsPanel? settings;
    private GameObject? controls;
    private Button? resume;
    private Button? settingsButton;
    private Button? controlsButton;
    private Button? returnButton;
    private Button? moreGamesButton;
    private GameObject? quitButton;
    private readonly List<UIRect> stack = [];
    private float stackTop;
    private float stackStep;
    private float stackBottomMargin;
    private AudioSource? audio;
    private readonly PlayerLookup playerLookup = new();
    private float timeScaleBefore = 1f;

    public bool Paused { get; private set; }

    public bool SettingsOpen => settings?.GameObject.ActiveSelf == true;

    public bool ControlsOpen => controls?.ActiveSelf == true;

    /// <summary>Whether the world's pause menu holds the game now.</summary>
    public static bool IsPaused(World world)
    {
        var menu = world.GetService<PauseMenu>();
        return menu is not null && menu.Paused && !menu.GameObject.IsDestroyed;
    }

    protected override void Awake()
    {
        World.AddService(this);
        audio = GetComponent<AudioSource>();
        canvas = PrefabParts.Require(GameObject, "PauseCanvas");
        menu = PrefabParts.Require(canvas, "Menu");
        menuRect = menu.GetComponent<UIRect>();
        menuMin = menuRect?.offsetMin ?? Vector2.Zero;
        menuMax = menuRect?.offsetMax ?? Vector2.Zero;
        settings = PrefabParts.Require<SettingsPanel>(canvas, "SettingsPanel");
        settings.Closed += CloseSettings;
        resume = PrefabParts.Require<Button>(menu, "Resume");
        resume.Clicked += Resume;
        settingsButton = PrefabParts.Require<Button>(menu, "Settings");
        settingsButton.Clicked += OpenSettings;
        // A game binding the return should resume first (its own binding to Resume): an advert the return
        // shows holds time from there. Resuming again after it changes nothing.
        returnButton = PrefabParts.Require<Button>(menu, "ReturnToSplash");
        returnButton.Clicked += Resume;
        moreGamesButton = PrefabParts.Require<Button>(menu, "MoreGames");
        moreGamesButton.Clicked += Click;
        controlsButton = PrefabParts.Require<Button>(menu, "Controls");
        controlsButton.Clicked += OpenControls;
        var quit = PrefabParts.Require<Button>(menu, "QuitToDesktop");
        quit.Clicked += QuitToDesktop;
        quitButton = quit.GameObject;
        controls = PrefabParts.Require(canvas, "ControlsPanel");
        PrefabParts.Require<Button>(controls, "Back").Clicked += CloseControls;
        ReadStack();
        canvas.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A menu that goes away (the controller replaced, the level left) must not leave time stopped.
        if (Paused)
        {
            Resume();
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!HasPlayer())
        {
            if (Paused)
            {
                Resume();
            }

            return;
        }

        // The console or another screen holding the keyboard keeps the pause key for itself.
        if (input.Blocked && !Paused)
        {
            return;
        }

        if (KitInput.WasPressed(World, InputAction.Pause) || (Paused && input.WasPressed(InputAction.Cancel)))
        {
            if (SettingsOpen)
            {
                CloseSettings();
            }
            else if (ControlsOpen)
            {
                CloseControls();
            }
            else if (Paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }

        if (Paused)
        {
            // The desktop may reset the block each frame; the pause keeps it.
            input.Blocked = true;
        }
    }

    /// <summary>Stops game time and shows the menu.</summary>
    public void Pause()
    {
        if (Paused)
        {
            return;
        }

        Paused = true;
        timeScaleBefore = World.Clock.TimeScale > 0f ? World.Clock.TimeScale : 1f;
        World.Clock.TimeScale = 0f;
        World.Input.Blocked = true;
        World.Input.ReleaseAll();
        returnButton!.GameObject.SetActive(IsBound(returnButton));
        moreGamesButton!.GameObject.SetActive(IsBound(moreGamesButton));
        quitButton!.SetActive(World.GetService<IApplicationExit>() is not null);
        Arrange();
        World.Input.WantPointer(this);
        settings!.GameObject.SetActive(false);
        controls!.SetActive(false);
        menu!.SetActive(true);
        canvas!.SetActive(true);
        Focus(resume);
    }

    /// <summary>Back to the game.</summary>
    public void Resume()
    {
        if (!Paused)
        {
            return;
        }

        Click();
        Paused = false;
        World.Clock.TimeScale = timeScaleBefore;
        World.Input.Blocked = false;
        World.Input.LetPointerGo(this);
        canvas!.SetActive(false);
    }

    /// <summary>The Controls page: the keys and pad buttons of the game.</summary>
    public void OpenControls()
    {
        if (!Paused)
        {
            return;
        }

        Click();
        menu!.SetActive(false);
        controls!.SetActive(true);
        Focus(PrefabParts.Require<Button>(controls, "Back"));
    }

    public void CloseControls()
    {
        Click();
        controls!.SetActive(false);
        menu!.SetActive(true);
        Focus(controlsButton);
    }

    /// <summary>Ends the program; progress is saved the moment it is made, so nothing is lost.</summary>
    public void QuitToDesktop()
    {
        Click();
        World.GetService<IApplicationExit>()?.Quit();
    }

    public void OpenSettings()
    {
        if (!Paused)
        {
            return;
        }

        Click();
        menu!.SetActive(false);
        settings!.GameObject.SetActive(true);
    }

    public void CloseSettings()
    {
        Click();
        settings!.GameObject.SetActive(false);
        menu!.SetActive(true);
        Focus(settingsButton);
    }

    // Shown while it has something to do: a binding whose object still stands (a kept HUD outliving the
    // level it was bound to calls nothing).
    private static bool IsBound(Button button)
    {
        if (button.onClick.Count == 0)
        {
            return false;
        }

        foreach (var binding in button.onClick)
        {
            if (binding.target is null || binding.target.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    private bool HasPlayer() => playerLookup.Get(World) is not null;

    // The buttons as the scene lays them out: the first one's top, the step between two, the margin below the last.
    private void ReadStack()
    {
        foreach (var child in menu!.Transform.Children)
        {
            if (child.GameObject.GetComponent<Button>() is not null && child.GameObject.GetComponent<UIRect>() is { } rect)
            {
                stack.Add(rect);
            }
        }

        if (stack.Count >= 2)
        {
            stackTop = stack[0].offsetMin.Y;
            stackStep = stack[1].offsetMin.Y - stack[0].offsetMin.Y;
            stackBottomMargin = (menuMax.Y - menuMin.Y) - stack[^1].offsetMax.Y;
        }
    }

    // Shown buttons close up from the top, and the panel keeps its margin below the last one.
    private void Arrange()
    {
        if (menuRect is null || stack.Count < 2)
        {
            return;
        }

        var y = stackTop;
        var bottom = y;
        foreach (var rect in stack)
        {
            if (!rect.GameObject.ActiveSelf)
            {
                continue;
            }

            var height = rect.offsetMax.Y - rect.offsetMin.Y;
            rect.offsetMin = new Vector2(rect.offsetMin.X, y);
            rect.offsetMax = new Vector2(rect.offsetMax.X, y + height);
            bottom = y + height;
            y += stackStep;
        }

        var full = menuMax.Y - menuMin.Y;
        var trim = (full - (bottom + stackBottomMargin)) / 2f;
        menuRect.offsetMin = menuMin + new Vector2(0f, trim);
        menuRect.offsetMax = menuMax - new Vector2(0f, trim);
    }

    private void Focus(Button? button)
    {
        var focus = World.GetService<UIFocus>();
        if (focus is not null && button is not null)
        {
            focus.Focused = button;
        }
    }

    private void Click()
    {
        if (clickSound is not null)
        {
            audio?.PlayOneShot(clickSound);
        }
    }
}
