/*
 * Pairs a component kind with its fields; Merge matches on Kind.
 */
namespace Pyramid.Engine.Scenes;

public sealed record ComponentNode(int Line, string Kind, IReadOnlyList<FieldNode> Fields);
