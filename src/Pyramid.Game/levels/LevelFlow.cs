using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Restore;

namespace Pyramid.Game.Levels;

/// <summary>
/// The steps the level controller's start-up shares. A piece of the scene that is missing is named in
/// the log and skipped, so one fault does not stop the rest of the level from being put back.
/// </summary>
internal static class LevelFlow
{
    public static void Deactivate(World world, string name)
    {
        var target = world.Find(name);
        if (target is null)
        {
            world.Log.Warning($"{world.ActiveScene.Name}: no active object '{name}' to deactivate.");
            return;
        }

        target.SetActive(false);
    }

    /// <summary>Entry <paramref name="index"/> of the controller's message panels, or null (logged).</summary>
    public static GameObject? Message(LevelLogic logic, int index)
    {
        var panels = logic.DialogMessage;
        if (index < panels.Count && panels[index] is { } panel)
        {
            return panel;
        }

        logic.World.Log.Warning($"{logic.World.ActiveScene.Name}: LevelLogic.DialogMessage has no entry {index}.");
        return null;
    }

    /// <summary>
    /// Hides entry 0 and shows entry k. A panel that the level shows by switching its images (else texts)
    /// on stands active with them off; they are switched on here too, so it shows when the level is
    /// entered again as well.
    /// </summary>
    public static void ShowMessage(LevelLogic logic, int k)
    {
        Message(logic, 0)?.SetActive(false);
        if (Message(logic, k) is { } panel)
        {
            panel.SetActive(true);
            ShowGraphics(panel);
        }
    }

    // The panel's image, else its text, on the panel and each active descendant.
    private static void ShowGraphics(GameObject panel)
    {
        var parts = new List<GameObject>();
        panel.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            if (part.GetComponent<Image>() is { } image)
            {
                image.Enabled = true;
            }
            else if (part.GetComponent<Text>() is { } text)
            {
                text.Enabled = true;
            }
        }
    }

    public static GameObject? Field(LevelLogic logic, GameObject? value, string field)
    {
        if (value is null)
        {
            logic.World.Log.Warning($"{logic.World.ActiveScene.Name}: LevelLogic.{field} is not set in the scene.");
        }

        return value;
    }

    /// <summary>The scene's restore singleton, or null (logged) when the scene holds none.</summary>
    public static GameSavingPrefs? Prefs(World world)
    {
        var prefs = GameSavingPrefs.Instance;
        if (prefs is null)
        {
            world.Log.Warning($"{world.ActiveScene.Name}: no GameSavingPrefs, so nothing saved is put back.");
        }

        return prefs;
    }
}
