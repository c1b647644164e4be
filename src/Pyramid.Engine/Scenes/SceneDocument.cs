namespace Pyramid.Engine.Scenes;

/// <summary>
/// A whole file: the prefab files it imports, the files it includes (their objects join this scene),
/// its prefabs, its root objects, and extensions that add to objects defined elsewhere in the scene.
/// </summary>
public sealed record SceneDocument(
    string File,
    IReadOnlyList<string> Imports,
    IReadOnlyDictionary<string, ObjectNode> Prefabs,
    IReadOnlyList<ObjectNode> Objects,
    IReadOnlyList<string> Includes,
    IReadOnlyList<ObjectNode> Extensions);
