/*
 * Holds a value of several words, such as "3 0 5"; ParseValue returns a lone word as a plain
 * AtomNode instead.
 */
namespace Pyramid.Engine.Scenes;

public sealed record TupleNode(int Line, IReadOnlyList<AtomNode> Items) : ValueNode(Line);
