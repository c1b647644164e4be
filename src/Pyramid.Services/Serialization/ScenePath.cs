/*
 * Turns a scene object into a text path and finds the object again from such a path. Of climbs
 * from the object to its root, giving each level its escaped name and, when needed, a place
 * number; Resolve splits the path and walks down again from the roots. The two agree only while
 * both skip destroyed objects and count same-named siblings in the same order. A path describes
 * the current hierarchy, so renaming, reparenting or reordering objects can make a saved one
 * stale.
 */
using System.Text;
using Pyramid.Engine.Core;

namespace Pyramid.Services.Serialization;

/// <summary>
/// The path by which saved data names a scene object: names from the root down, joined by '/'. An object
/// that is not the first of its name among its siblings (or among the roots) carries its place as
/// "[n]", so two torches both called "Fire" under one wall stay apart. '/', '[', ']' and '\' in a name
/// are escaped with '\'. Inactive objects are found too.
/// </summary>
public static class ScenePath
{
    public static string Of(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var siblings = t.Parent is null ? RootsOf(go.World) : Children(t.Parent);
            // Counts the live siblings of the same name that come before this one. For the second
            // of two "Fire" objects it ends at 1, giving "Fire[1]", while the first stays plain
            // "Fire".
            var place = 0;
            foreach (var s in siblings)
            {
                if (ReferenceEquals(s, t.GameObject))
                {
                    break;
                }

                if (s.Name == t.GameObject.Name && !s.IsDestroyed)
                {
                    place++;
                }
            }

            parts.Add(place == 0 ? Escape(t.GameObject.Name) : $"{Escape(t.GameObject.Name)}[{place}]");
        }

        // The climb collected the names from the object upwards, but a path is read from the root
        // down.
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The object at the path, active or not, or null.</summary>
    public static GameObject? Resolve(World world, string path)
    {
        var parts = Split(path);
        if (parts is null || parts.Count == 0)
        {
            return null;
        }

        GameObject? node = null;
        IEnumerable<GameObject> level = RootsOf(world);
        foreach (var (name, place) in parts)
        {
            node = null;
            var seen = 0;
            foreach (var candidate in level)
            {
                if (candidate.Name == name && !candidate.IsDestroyed)
                {
                    // For "Fire[1]" the first match only raises seen from 0 to 1, and the second
                    // match is taken.
                    if (seen == place)
                    {
                        node = candidate;
                        break;
                    }

                    seen++;
                }
            }

            if (node is null)
            {
                return null;
            }

            level = Children(node.Transform);
        }

        return node;
    }

    private static IEnumerable<GameObject> RootsOf(World world) => world.Roots;

    private static IEnumerable<GameObject> Children(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            yield return child.GameObject;
        }
    }

    private static string Escape(string name)
    {
        if (name.AsSpan().IndexOfAny("/[]\\") < 0)
        {
            return name;
        }

        var b = new StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            if (c is '/' or '[' or ']' or '\\')
            {
                b.Append('\\');
            }

            b.Append(c);
        }

        return b.ToString();
    }

    /// <summary>
    /// Gives each segment's unescaped name and its place, 0 without a bracket, or null for a
    /// malformed path. An empty segment spoils the whole path, so "", "A//B" and "A/" all give
    /// null.
    /// </summary>
    private static List<(string Name, int Place)>? Split(string path)
    {
        var parts = new List<(string, int)>();
        var name = new StringBuilder();
        var i = 0;
        // Runs one step past the last character, so that the end of the text closes the final
        // segment just as '/' does.
        while (i <= path.Length)
        {
            if (i == path.Length || path[i] == '/')
            {
                if (name.Length == 0)
                {
                    return null;
                }

                parts.Add((name.ToString(), 0));
                name.Clear();
                i++;
                continue;
            }

            var c = path[i];
            // The escaped character is taken literally, so "A\/B" is one name, "A/B". A lone
            // backslash at the very end is kept as an ordinary character.
            if (c == '\\' && i + 1 < path.Length)
            {
                name.Append(path[i + 1]);
                i += 2;
            }
            else if (c == '[')
            {
                var close = path.IndexOf(']', i);
                // NumberStyles.None admits digits only, so "[-1]" and "[ 1]" are refused, as is a
                // bracket with no name before it.
                if (close < 0 || name.Length == 0 || !int.TryParse(path.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var place))
                {
                    return null;
                }

                parts.Add((name.ToString(), place));
                name.Clear();
                i = close + 1;
                if (i < path.Length && path[i] != '/')
                {
                    return null;
                }

                // Steps over the '/', or beyond path.Length at the end, because this segment is
                // already added and would otherwise be followed by an empty one.
                i++;
            }
            else
            {
                name.Append(c);
                i++;
            }
        }

        return parts;
    }
}
