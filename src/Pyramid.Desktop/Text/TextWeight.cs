namespace Pyramid.Desktop.Text;

/// <summary>The weight a label is drawn in; each weight has its own font files per script.</summary>
public enum TextWeight
{
    Regular,
    Bold,
}
