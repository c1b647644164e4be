using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>
/// The texts a player sees now: under an enabled canvas, active in hierarchy, the text component
/// enabled, not blank and not faded out to nothing. The console lists them and the level checks read them.
/// </summary>
public static class ScreenTexts
{
    /// <summary>Adds every shown text's object and words to <paramref name="into"/>, in drawing order.</summary>
    public static void Collect(World world, List<Text> into)
    {
        var roots = world.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], underCanvas: false, into);
        }

        var kept = world.PersistentRoots;
        for (var i = 0; i < kept.Count; i++)
        {
            Walk(kept[i], underCanvas: false, into);
        }
    }

    /// <summary>Whether any shown text contains <paramref name="words"/>, ignoring case.</summary>
    public static bool AnyContains(World world, string words)
    {
        var shown = new List<Text>();
        Collect(world, shown);
        foreach (var t in shown)
        {
            if (t.text.Contains(words, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static void Walk(GameObject go, bool underCanvas, List<Text> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (!canvas.Enabled)
            {
                return;
            }

            underCanvas = true;
        }

        if (underCanvas && go.GetComponent<Text>() is { Enabled: true } text && text.color.A > 0f && !string.IsNullOrWhiteSpace(text.text))
        {
            into.Add(text);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, underCanvas, into);
        }
    }
}
