using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>Builds interface objects from code (overlays the services put on screen).</summary>
public static class UIWidget
{
    /// <summary>A new object under <paramref name="parent"/> with its rectangle laid out by anchors and offsets.</summary>
    public static GameObject Create(World world, GameObject? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = world.CreateObject(name, parent);
        var rect = go.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
        return go;
    }
}
