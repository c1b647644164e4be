/*
 * Holds one written value; a quoted "null" stays text, not null.
 */
namespace Pyramid.Engine.Scenes;

public sealed record AtomNode(int Line, string Text, bool Quoted) : ValueNode(Line)
{
    public bool IsNull => !Quoted && Text == "null";
}
