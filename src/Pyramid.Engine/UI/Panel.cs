using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>A framed background behind a group of widgets (hint panels, menus).</summary>
public sealed class Panel : Component
{
    public Color color = new(0.08f, 0.06f, 0.04f, 0.82f);

    public Color border = new(0.78f, 0.6f, 0.25f, 0.9f);

    public float cornerRadius = 8f;
}
