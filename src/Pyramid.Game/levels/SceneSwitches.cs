using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Game.Levels;

/// <summary>Switches the level controller turns on groups of scene objects and on message panels.</summary>
internal static class SceneSwitches
{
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
