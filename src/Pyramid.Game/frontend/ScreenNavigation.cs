using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.UI;
using Pyramid.Kit.UI;
using Pyramid.Services.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// What a front-end screen does with Esc (or the pad's B) and its dialogs: Esc closes the open dialog and
/// gives the focus back to where it was, else runs <see cref="onCancel"/> (back one screen, or the splash's
/// question before quitting). Dialogs carry their own canvas above the screen, so the focus stays in them.
/// </summary>
public class ScreenNavigation : Behaviour
{
    public List<EventBinding> onCancel = [];

    public GameObject[] dialogs = [];

    /// <summary>Played by this object's audio source when any button of the screen is pressed.</summary>
    public AudioClip? clickSound;

    private readonly List<Button?> focusBefore = [];
    private readonly List<GameObject> parts = [];
    private readonly HashSet<SettingsPanel> hooked = [];
    private AudioSource? audio;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        if (clickSound is null || audio is null)
        {
            return;
        }

        foreach (var root in World.ActiveScene.Roots)
        {
            parts.Clear();
            CollectAll(root.Transform);
            foreach (var part in parts)
            {
                if (part.GetComponent<Button>() is { } button)
                {
                    button.Clicked += Click;
                }
            }
        }
    }

    protected override void Update()
    {
        if (!World.Input.WasPressed(InputAction.Cancel))
        {
            return;
        }

        for (var i = dialogs.Length - 1; i >= 0; i--)
        {
            if (dialogs[i].ActiveSelf)
            {
                Close(dialogs[i]);
                return;
            }
        }

        foreach (var binding in onCancel)
        {
            binding.Invoke();
        }
    }

    /// <summary>Shows the dialog of that name; the focus moves into it.</summary>
    public void OpenDialog(string dialogName)
    {
        var dialog = Dialog(dialogName);
        if (dialog is null || dialog.ActiveSelf)
        {
            return;
        }

        // A dialog closed by its own buttons (the consent answer) leaves its entry behind: none open, none kept.
        if (!AnyOpen())
        {
            focusBefore.Clear();
        }

        var focus = FocusService();
        focusBefore.Add(focus.Focused);
        focus.Focused = null;
        dialog.SetActive(true);

        // The settings panel's own Back closes the whole dialog.
        if (dialog.GetComponentInChildren<SettingsPanel>() is { } settings && hooked.Add(settings))
        {
            settings.Closed += () => CloseDialog(dialogName);
        }
    }

    public void CloseDialog(string dialogName)
    {
        var dialog = Dialog(dialogName);
        if (dialog is not null && dialog.ActiveSelf)
        {
            Close(dialog);
        }
    }

    /// <summary>Loads a front-end scene directly (quick play, the promotion).</summary>
    public void LoadScene(string sceneName) => World.Scenes.LoadScene(sceneName);

    /// <summary>Ends the game: the window closes its stores and exits after this frame.</summary>
    public void QuitGame()
    {
        Log("Quit: the game closes.");
        var quit = World.GetService<QuitRequest>();
        if (quit is null)
        {
            quit = new QuitRequest();
            World.AddService(quit);
        }

        quit.Request();
    }

    private bool AnyOpen()
    {
        foreach (var dialog in dialogs)
        {
            if (dialog.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void Click() => audio!.PlayOneShot(clickSound!);

    // Inactive objects too: a dialog's buttons click once it opens.
    private void CollectAll(Transform node)
    {
        parts.Add(node.GameObject);
        foreach (var child in node.Children)
        {
            CollectAll(child);
        }
    }

    private void Close(GameObject dialog)
    {
        dialog.SetActive(false);
        var focus = FocusService();
        if (focusBefore.Count > 0)
        {
            focus.Focused = focusBefore[^1];
            focusBefore.RemoveAt(focusBefore.Count - 1);
        }
    }

    private GameObject? Dialog(string dialogName)
    {
        foreach (var dialog in dialogs)
        {
            if (dialog.Name == dialogName)
            {
                return dialog;
            }
        }

        World.Log.Warning($"{GameObject.Path}: no dialog '{dialogName}'.");
        return null;
    }

    private UIFocus FocusService()
    {
        var focus = World.GetService<UIFocus>();
        if (focus is null)
        {
            focus = new UIFocus();
            World.AddService(focus);
        }

        return focus;
    }
}
