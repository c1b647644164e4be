namespace Pyramid.Engine.Core;

/// <summary>
/// Path lookup used by scene references and the console: the first part names an object at any depth
/// (first in hierarchy order, active or not), the following parts its children by name.
/// </summary>
public static class SceneSearch
{
    public static GameObject? FindPath(GameObject node, string[] parts)
    {
        if (node.IsDestroyed)
        {
            return null;
        }

        if (node.Name == parts[0])
        {
            var match = FollowChildren(node, parts, 1);
            if (match is not null)
            {
                return match;
            }
        }

        foreach (var child in node.Transform.Children)
        {
            var found = FindPath(child.GameObject, parts);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FollowChildren(GameObject node, string[] parts, int index)
    {
        if (index == parts.Length)
        {
            return node;
        }

        foreach (var child in node.Transform.Children)
        {
            if (child.GameObject.Name == parts[index] && !child.GameObject.IsDestroyed)
            {
                var found = FollowChildren(child.GameObject, parts, index + 1);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }
}
