namespace Pyramid.Engine.UI;

/// <summary>How tall a label is once wrapped to a width, in canvas units, drawn at a canvas scale: the text layer answers it.</summary>
public interface ITextMetrics
{
    float WrappedHeight(Text label, float width, float scale);
}
