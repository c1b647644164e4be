/*
 * Turns the text of a binding into an EventBinding and the text of a path into a GameObject.
 * TryBinding splits the node, substitutes "$name", resolves the target through ResolvePath, then
 * records the target's name and the binding in lists shared with the rest of the builder. Finish
 * later walks those lists, resolving each binding's operation and, for whole scenes, checking for
 * ambiguous names. Paths are searched from roots, so the objects must be created and attached
 * before anything here runs.
 */
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

// References and bindings: object paths, "$name" and "TARGET Component.Operation [argument]".
public sealed partial class SceneBuilder
{
    // A binding is written "TARGET Component.Operation [argument]".
    private bool TryBinding(ValueNode node, PendingField where, out object? value)
    {
        value = null;
        var atoms = node is TupleNode t ? t.Items : node is AtomNode a ? [a] : null;
        if (atoms is null || atoms.Count is < 2 or > 3)
        {
            return Fail(where, "a binding is written: TARGET Component.Operation [argument]", out value);
        }

        var call = atoms[1].Text;
        // The last dot splits the call, so "A.B.Open" gives component "A.B" and operation "Open";
        // a dot at either end would leave one side empty.
        var dot = call.LastIndexOf('.');
        if (dot <= 0 || dot == call.Length - 1)
        {
            return Fail(where, $"'{call}' should be Component.Operation", out value);
        }

        var targetPath = Substitute(atoms[0].Text, where);
        var target = ResolvePath(targetPath, where.Component?.GameObject);
        if (target is null)
        {
            return Fail(where, $"binding target '{atoms[0].Text}' names no object", out value);
        }

        NoteLookup(targetPath, where, "the binding target");

        var binding = new EventBinding
        {
            target = target,
            component = call[..dot],
            operation = call[(dot + 1)..],
            argument = atoms.Count == 3 ? Substitute(atoms[2].Text, where) : null,
        };
        // Queued with its place in the scene, because Finish calls Resolve only after the pending
        // fields are assigned and reports failures there.
        bindings.Add((binding, where));
        value = binding;
        return true;
    }

    // Names looked up by their first part, checked once the whole scene exists (see CheckNamesLookedUp).
    private void NoteLookup(string path, PendingField where, string what)
    {
        // Relative paths start from the owner, so a duplicate name elsewhere cannot change what
        // they find.
        if (path.Length == 0 || path[0] == '.')
        {
            return;
        }

        var slash = path.IndexOf('/');
        // "Torch/Fire" records "Torch": only the first part is searched for across the scene.
        namesLookedUp.Add((slash < 0 ? path : path[..slash], where, what));
    }

    private static string Substitute(string text, PendingField where) =>
        text.Contains("$name", StringComparison.Ordinal) ? text.Replace("$name", where.InstanceName, StringComparison.Ordinal) : text;

    /// <summary>
    /// "." the object itself, "./A/B" below it, "../A" beside it; otherwise the first object named by
    /// the first part anywhere in the scene, then its children by name.
    /// </summary>
    private GameObject? ResolvePath(string path, GameObject? owner)
    {
        if (owner is not null && (path == "." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal)))
        {
            var node = owner;
            foreach (var part in path.Split('/'))
            {
                // Stepping above a root or to a missing child makes node null, and null carries
                // through the remaining parts. Empty parts are skipped, so "./A/" equals "./A".
                node = part switch
                {
                    "." => node,
                    ".." => node?.Parent,
                    "" => node,
                    _ => node?.Transform.Find(part)?.GameObject,
                };
            }

            return node;
        }

        var parts = path.Split('/');
        foreach (var root in roots)
        {
            var found = SceneSearch.FindPath(root, parts);
            if (found is not null)
            {
                return found;
            }
        }

        // Off the world's thread the persistent roots must not be read, so the miss is flagged in
        // NeedsWorld and returned as null, like a path not found.
        if (awayFromWorld)
        {
            NeedsWorld = true;
            return null;
        }

        foreach (var root in world.PersistentRoots)
        {
            var found = SceneSearch.FindPath(root, parts);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
