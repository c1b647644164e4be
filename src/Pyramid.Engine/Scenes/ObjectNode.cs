namespace Pyramid.Engine.Scenes;

/// <summary>An object, a prefab or a grid block, with its children.</summary>
public sealed record ObjectNode(
    int Line,
    string File,
    string Name,
    string? Prefab,
    IReadOnlyList<FieldNode> Properties,
    IReadOnlyList<ComponentNode> Components,
    IReadOnlyList<ObjectNode> Children,
    BlockNode? Grid = null);
