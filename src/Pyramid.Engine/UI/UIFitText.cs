using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>
/// A panel whose height follows its text: the first <see cref="Text"/> below it, wrapped to its width, plus
/// the space the text's own rectangle leaves above and below. A <see cref="UIStack"/> above applies it.
/// </summary>
public sealed class UIFitText : Component
{
    /// <summary>The panel is never shorter than this, canvas units.</summary>
    public float minHeight = 36f;
}
