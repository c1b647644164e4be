namespace Pyramid.Engine.Localization;

/// <summary>
/// Marks a scene field of a component whose text a player reads (a prompt, a label), so the string
/// catalogue collects it and the component shows it in the current language.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LocalizedAttribute : Attribute
{
}
