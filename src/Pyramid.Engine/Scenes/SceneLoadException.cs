namespace Pyramid.Engine.Scenes;

/// <summary>A scene that did not pass the loader's checks; carries every error found.</summary>
public sealed class SceneLoadException(IReadOnlyList<SceneError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<SceneError> Errors { get; } = errors;
}
