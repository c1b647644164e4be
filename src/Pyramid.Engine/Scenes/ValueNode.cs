namespace Pyramid.Engine.Scenes;

/// <summary>A value as written: one word or string, several on a line (a tuple), a list, or a block.</summary>
public abstract record ValueNode(int Line);
