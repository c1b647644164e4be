/*
 * Holds named fields; read as class instances, grids and grid legends.
 */
namespace Pyramid.Engine.Scenes;

public sealed record BlockNode(int Line, IReadOnlyList<FieldNode> Fields) : ValueNode(Line);
