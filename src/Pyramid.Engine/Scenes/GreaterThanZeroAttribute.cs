namespace Pyramid.Engine.Scenes;

/// <summary>The loader refuses a value of zero or less in this field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GreaterThanZeroAttribute : Attribute
{
}
