using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;

namespace Pyramid.Engine.UI;

/// <summary>A text label; drawn through the text layer so every script shapes right.</summary>
public sealed class Text : Component
{
    /// <summary>The source text, in English; shown in the current language.</summary>
    [Localized]
    public string text = "";

    /// <summary>Off for texts that are already in their own language (names of languages, figures).</summary>
    public bool localize = true;

    public float fontSize = 24f;

    public Color color = Color.White;

    public TextAlignment alignment = TextAlignment.Center;

    public bool bold;

    /// <summary>Wraps long lines inside the rectangle.</summary>
    public bool wrap = true;

    /// <summary>What the screen shows: the text in the current language.</summary>
    public string DisplayText
    {
        get
        {
            if (!localize || text.Length == 0)
            {
                return text;
            }

            var localization = World.GetService<ILocalization>();
            return localization is null ? text : localization.Translate(text);
        }
    }
}
