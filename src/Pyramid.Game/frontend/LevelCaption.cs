using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Game.Frontend;

/// <summary>Names the level quick play has in view, from the screen's counter.</summary>
public class LevelCaption : Behaviour
{
    public Text? caption;

    public string[] captions = [];

    private int shown = -1;

    protected override void Update()
    {
        var index = UILevelSelectionScreen.currentLevelCounter;
        if (index != shown && index >= 0 && index < captions.Length)
        {
            shown = index;
            caption!.text = captions[index];
        }
    }
}
