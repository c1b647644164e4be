using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>A filled rectangle or a picture made by code (<see cref="sprite"/>), tinted by <see cref="color"/>.</summary>
public sealed class Image : Component
{
    public Color color = Color.White;

    /// <summary>Name of a picture made by code; empty for a plain fill.</summary>
    public string sprite = "";

    /// <summary>Corner rounding, canvas units.</summary>
    public float cornerRadius;

    /// <summary>0 to 1: how much of the width is filled (progress bars).</summary>
    public float fillAmount = 1f;
}
