using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// A scene built from its file on a worker thread while the world went on: its objects exist, checked
/// and with every field set, but none has joined the world or woken. <see cref="Scene"/> is null when
/// the build named a path that only the world's objects kept across loads could answer; the scene is
/// then built again where the world is, from <see cref="Document"/>. <see cref="Objects"/> holds every
/// object of the build in the order it was made.
/// </summary>
internal sealed record PreparedScene(string Name, SceneDocument Document, Scene? Scene, List<GameObject> Objects);
