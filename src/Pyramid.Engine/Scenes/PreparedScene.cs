using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// A scene built from its file on a worker thread while the world went on: its objects exist, checked
/// and with every field set, but none has joined the world or woken. <see cref="Scene"/> is null when
/// the build named a path that only the world's objects kept across loads could answer; the scene is
/// then built again where the world is, from <see cref="Document"/>.
/// </summary>
internal sealed class PreparedScene
{
    public PreparedScene(string name, SceneDocument document, Scene? scene, List<GameObject> objects)
    {
        Name = name;
        Document = document;
        Scene = scene;
        Objects = objects;
    }

    public string Name { get; }

    public SceneDocument Document { get; }

    public Scene? Scene { get; }

    /// <summary>Every object of the build, in the order it was made.</summary>
    public List<GameObject> Objects { get; }
}
