using Pyramid.Engine.Core;
using Pyramid.Game.Restore;

namespace Pyramid.Game.Levels;

/// <summary>
/// Lookups of the level controller's start-up. A piece of the scene that is missing is named in the log
/// and skipped, so one fault does not stop the rest of the level from being put back. The puzzle
/// operations' lookups, which throw instead, are <see cref="ThrowIfMissing"/>.
/// </summary>
internal static class SkipIfMissing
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
            SceneSwitches.SetPanelGraphics(panel, true);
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
        var prefs = GameSavingPrefs.Of(world);
        if (prefs is null)
        {
            world.Log.Warning($"{world.ActiveScene.Name}: no GameSavingPrefs, so nothing saved is put back.");
        }

        return prefs;
    }
}
