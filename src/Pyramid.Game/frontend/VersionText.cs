using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// Writes the game's version into the text on its own object when the scene starts: the splash screen's
/// corner label, so a player can tell which release a report or a screenshot comes from.
/// </summary>
public class VersionText : Behaviour
{
    public string prefix = "v";

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label is null)
        {
            World.Log.Warning($"{GameObject.Path}: VersionText has no Text on its object to write the version into.");
            return;
        }

        label.text = prefix + GameVersion.Current;
        label.localize = false;
    }
}
