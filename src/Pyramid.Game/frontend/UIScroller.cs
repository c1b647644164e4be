using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The level carousel: the scroll bar's value picks one of the first six thumbnails, which eases toward
/// 110 % while the others ease back to 100 %, a tenth of the gap each frame.
/// </summary>
public class UIScroller : Behaviour
{
    public ScrollBar? LevelSelctionScrollBar;

    public Image[] LevelThumbnails = [];

    private const int Animated = 6;

    protected override void Update()
    {
        var focus = InFocus(LevelSelctionScrollBar!.Value);
        if (focus < 0)
        {
            return;
        }

        Ease(LevelThumbnails[focus], 1.1f);
        for (var i = 0; i < Animated; i++)
        {
            if (i != focus)
            {
                Ease(LevelThumbnails[i], 1f);
            }
        }
    }

    /// <summary>The thumbnail in focus for a scroll value, or -1 for none (above 1, or not a number).</summary>
    public static int InFocus(float v)
    {
        if (v < 0.125f)
        {
            return 0;
        }

        if (v >= 0.125f && v < 0.3f)
        {
            return 1;
        }

        if (v >= 0.3f && v < 0.5f)
        {
            return 2;
        }

        if (v >= 0.5f && v < 0.7f)
        {
            return 3;
        }

        if (v >= 0.7f && v < 0.9f)
        {
            return 4;
        }

        return v >= 0.9f && v <= 1.0f ? 5 : -1;
    }

    private static void Ease(Image thumbnail, float target)
    {
        var scale = thumbnail.Transform.LocalScale;
        var w = scale.X + ((target - scale.X) * 0.1f);
        var h = scale.Y + ((target - scale.Y) * 0.1f);
        thumbnail.Transform.LocalScale = new Vector3(w, h, 0f);
    }
}
