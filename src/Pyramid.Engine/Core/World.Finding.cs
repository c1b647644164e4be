/*
 * Searches the object trees depth first, visiting a node before its children and siblings in list
 * order. Find, FindWithTag and FindGameObjectsWithTag share one rule, applied in FindActive and
 * CollectActiveTagged: an inactive or destroyed node hides its whole subtree. FindByPath goes
 * through SceneSearch instead, which skips destroyed nodes but accepts inactive ones.
 */
namespace Pyramid.Engine.Core;

// Finding objects by name, tag and path, in hierarchy order: the loaded scene first, then the
// objects kept across loads.
public sealed partial class World
{
    /// <summary>Every root in hierarchy order: the loaded scene, then the objects kept across loads.</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
            // Runs lazily over the live list, so adding or removing a root while a caller is still
            // enumerating makes the next step throw.
            foreach (var r in ActiveScene.RootList)
            {
                yield return r;
            }

            foreach (var r in persistentRoots)
            {
                yield return r;
            }
        }
    }

    /// <summary>The first object active in the hierarchy with exactly this name, or null.</summary>
    public GameObject? Find(string name)
    {
        // The loaded scene is searched to the end first, so its match wins over a kept object of
        // the same name.
        foreach (var root in ActiveScene.RootList)
        {
            var found = FindActive(root, name, byTag: false);
            if (found is not null)
            {
                return found;
            }
        }

        foreach (var root in persistentRoots)
        {
            var found = FindActive(root, name, byTag: false);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in ActiveScene.RootList)
        {
            var found = FindActive(root, tag, byTag: true);
            if (found is not null)
            {
                return found;
            }
        }

        foreach (var root in persistentRoots)
        {
            var found = FindActive(root, tag, byTag: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        // The scratch list is reused between calls, hence the clear at the start and the copy at
        // the end; the caller's array is unaffected by later searches. No match gives an empty
        // array.
        findScratch.Clear();
        foreach (var root in ActiveScene.RootList)
        {
            CollectActiveTagged(root, tag, findScratch);
        }

        foreach (var root in persistentRoots)
        {
            CollectActiveTagged(root, tag, findScratch);
        }

        return [.. findScratch];
    }

    /// <summary>
    /// The console's lookup: a name or a Parent/Child path, active or not, first in hierarchy order.
    /// </summary>
    public GameObject? FindByPath(string path)
    {
        // "Door/Handle" becomes two parts: a Door at any depth, then a Handle directly under it.
        // If the first Door has no Handle, the search moves on to the next.
        var parts = path.Split('/');
        foreach (var root in Roots)
        {
            var found = SceneSearch.FindPath(root, parts);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindActive(GameObject node, string key, bool byTag)
    {
        // Testing ActiveSelf alone is enough because the walk starts at a root and stops at the
        // first inactive node, so each node reached has only active ancestors.
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        if ((byTag ? node.Tag : node.Name) == key)
        {
            return node;
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].GameObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectActiveTagged(GameObject node, string tag, List<GameObject> results)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        // Unlike FindActive, a match doesn't end the walk: tagged objects below a tagged one are
        // collected too, after it.
        if (node.Tag == tag)
        {
            results.Add(node);
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActiveTagged(children[i].GameObject, tag, results);
        }
    }
}
