using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Game.Levels;

/// <summary>
/// Lookups of the puzzle operations. Missing scene content is a fault of the scene, so these throw with
/// the name that was asked for; the engine logs it against the operation and the frame goes on.
/// </summary>
internal static class PuzzleScene
{
    public static GameObject Named(World world, string name) =>
        world.Find(name) ?? throw new InvalidOperationException($"No active scene object named '{name}'.");

    public static GameObject Field(GameObject? value, string field) =>
        value ?? throw new InvalidOperationException($"LevelLogic.{field} is not set in the scene.");

    public static T Own<T>(GameObject go)
        where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"'{go.Path}' has no {typeof(T).Name}.");

    public static T InChildren<T>(GameObject go)
        where T : class =>
        go.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"'{go.Path}' has no {typeof(T).Name} on it or below it.");

    public static void SetActiveAll(List<GameObject> objects, bool active)
    {
        foreach (var go in objects)
        {
            go.SetActive(active);
        }
    }

    /// <summary>
    /// Shows or hides a panel without touching its active flag: the image of the panel and of each
    /// active descendant, or its text where it has no image.
    /// </summary>
    public static void SetPanelGraphics(GameObject panel, bool visible)
    {
        var parts = new List<GameObject>();
        panel.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            var image = part.GetComponent<Image>();
            if (image is not null)
            {
                image.Enabled = visible;
                continue;
            }

            var text = part.GetComponent<Text>();
            if (text is not null)
            {
                text.Enabled = visible;
            }
        }
    }
}
