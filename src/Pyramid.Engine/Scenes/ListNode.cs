/*
 * Holds the items of a bracketed list, each with its line.
 */
namespace Pyramid.Engine.Scenes;

public sealed record ListNode(int Line, IReadOnlyList<ValueNode> Items) : ValueNode(Line);
