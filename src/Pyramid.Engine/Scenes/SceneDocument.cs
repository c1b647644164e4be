namespace Pyramid.Engine.Scenes;

/// <summary>
/// A whole file: the prefab files it imports, the files it includes (their objects join this scene),
/// its prefabs, its root objects, and extensions that add to objects defined elsewhere in the scene.
/// The line lists give the line of each import and include, in the same order, for errors.
/// </summary>
public sealed record SceneDocument(
    string File,
    IReadOnlyList<string> Imports,
    IReadOnlyDictionary<string, ObjectNode> Prefabs,
    IReadOnlyList<ObjectNode> Objects,
    IReadOnlyList<string> Includes,
    IReadOnlyList<ObjectNode> Extensions,
    IReadOnlyList<int>? ImportLines = null,
    IReadOnlyList<int>? IncludeLines = null)
{
    public int ImportLine(int index) => ImportLines is { } lines && index < lines.Count ? lines[index] : 0;

    public int IncludeLine(int index) => IncludeLines is { } lines && index < lines.Count ? lines[index] : 0;
}
