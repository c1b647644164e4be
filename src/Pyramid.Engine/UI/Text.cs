using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>A text label; drawn through the text layer so every script shapes right.</summary>
public sealed class Text : Component
{
    public string text = "";

    public float fontSize = 24f;

    public Color color = Color.White;

    public TextAlignment alignment = TextAlignment.Center;

    public bool bold;

    /// <summary>Wraps long lines inside the rectangle.</summary>
    public bool wrap = true;
}
