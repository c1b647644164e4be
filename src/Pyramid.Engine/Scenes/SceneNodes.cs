namespace Pyramid.Engine.Scenes;

// The parsed form of a scene file: plain data, safe to build on a worker thread.

/// <summary>A value as written: one word or string, several on a line (a tuple), a list, or a block.</summary>
public abstract record ValueNode(int Line);

public sealed record AtomNode(int Line, string Text, bool Quoted) : ValueNode(Line)
{
    public bool IsNull => !Quoted && Text == "null";
}

public sealed record TupleNode(int Line, IReadOnlyList<AtomNode> Items) : ValueNode(Line);

public sealed record ListNode(int Line, IReadOnlyList<ValueNode> Items) : ValueNode(Line);

public sealed record BlockNode(int Line, IReadOnlyList<FieldNode> Fields) : ValueNode(Line);

public sealed record FieldNode(int Line, string Name, ValueNode Value);

public sealed record ComponentNode(int Line, string Kind, IReadOnlyList<FieldNode> Fields);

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
