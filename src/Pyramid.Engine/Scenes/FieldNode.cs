/*
 * Ties a name to its value and the line errors quote.
 */
namespace Pyramid.Engine.Scenes;

public sealed record FieldNode(int Line, string Name, ValueNode Value);
