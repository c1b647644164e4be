namespace Pyramid.Engine.Core;

/// <summary>A loaded scene: its name and its root objects, in file order.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    internal List<GameObject> RootList { get; } = [];

    public IReadOnlyList<GameObject> Roots => RootList;

    public override string ToString() => Name;
}
