using Pyramid.Engine.Core;

namespace Pyramid.Kit;

/// <summary>
/// Finds the named parts a kit prefab is made of below its root: the figure's sockets, the HUD's and the
/// menus' widgets. A part the code requires and the prefab lacks is a fault of the prefab, and says so.
/// </summary>
internal static class PrefabParts
{
    /// <summary>The first descendant of that name, depth first, active or not.</summary>
    public static Transform? FindDescendant(Transform root, string name)
    {
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.Name == name && !child.GameObject.IsDestroyed)
            {
                return child;
            }

            var found = FindDescendant(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A child by a path of names ("Menu/Resume"); a missing one is a fault of the prefab.</summary>
    public static GameObject Require(GameObject root, string path)
    {
        var t = root.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part) ?? throw new InvalidOperationException($"'{root.Path}' has no child '{path}'");
        }

        return t.GameObject;
    }

    public static T Require<T>(GameObject root, string path)
        where T : class =>
        Require(root, path).GetComponent<T>() ?? throw new InvalidOperationException($"'{root.Path}/{path}' has no {typeof(T).Name}");
}
