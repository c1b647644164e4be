/*
 * Rewrites parsed nodes into plain object trees. Expand replaces a prefab instance by the expanded
 * prefab with the instance's own settings merged over it, hands grids to ExpandGrid and recurses
 * into children; ApplyExtension finds the object a path names and merges a block into it. Nodes
 * are copied with changes and not altered, so one prefab can serve many instances. Expand also
 * adds a hidden property under InstanceKey, which Create reads later. A null result means that an
 * error was noted or, in the extend search, that nothing matched.
 */
using System.Globalization;
using System.Numerics;

namespace Pyramid.Engine.Scenes;

// Prefab instances, grid blocks and "extend" blocks are resolved on the parsed nodes, before any
// object exists, so everything after works on plain objects.
public sealed partial class SceneBuilder
{
    // "extend A/B { ... }" merges into the object that the path names (first part at any depth).
    private void ApplyExtension(List<ObjectNode> nodes, ObjectNode extension, IReadOnlyDictionary<string, ObjectNode> prefabs)
    {
        var parts = extension.Name.Split('/');
        for (var i = 0; i < nodes.Count; i++)
        {
            // Only the first match is extended. The nodes are immutable, so the changed tree takes
            // the old one's place in the list.
            var replaced = ExtendIn(nodes[i], parts, extension, prefabs);
            if (replaced is not null)
            {
                nodes[i] = replaced;
                return;
            }
        }

        errors.Add(new SceneError(extension.File, extension.Line, extension.Name, "", $"'extend {extension.Name}': no such object in the scene"));
    }

    /// <summary>
    /// Searches depth first. A node whose name fits the first part but not the rest does not end
    /// the search: for A/B, an outer A without a child B is passed over, and an A further down can
    /// still match.
    /// </summary>
    private ObjectNode? ExtendIn(ObjectNode node, string[] parts, ObjectNode extension, IReadOnlyDictionary<string, ObjectNode> prefabs)
    {
        if (node.Name == parts[0])
        {
            var replaced = ExtendPath(node, parts, 1, extension, prefabs);
            if (replaced is not null)
            {
                return replaced;
            }
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            var replaced = ExtendIn(node.Children[i], parts, extension, prefabs);
            if (replaced is not null)
            {
                var children = new List<ObjectNode>(node.Children) { [i] = replaced };
                return node with { Children = children };
            }
        }

        return null;
    }

    private ObjectNode? ExtendPath(ObjectNode node, string[] parts, int index, ObjectNode extension, IReadOnlyDictionary<string, ObjectNode> prefabs)
    {
        if (index == parts.Length)
        {
            // The extension's name is the whole path, so the target's own name is put in its
            // place.
            var body = extension with { Name = node.Name, Prefab = null };
            var merged = Merge(node, body);

            // Children the extension adds may be prefab instances of their own, at any depth; the others
            // keep the extended object's instance name for "$name", as children do everywhere.
            var instanceName = node.Name;
            foreach (var p in node.Properties)
            {
                if (p.Name == InstanceKey && p.Value is AtomNode atom)
                {
                    instanceName = atom.Text;
                }
            }

            var children = new List<ObjectNode>();
            foreach (var child in merged.Children)
            {
                // Children expanded earlier can pass through again, since they name no prefab and
                // Tag keeps a key they have. If expansion fails, the error is already noted and
                // the child stays as it was.
                children.Add(Expand(child, prefabs, child.Prefab is not null ? child.Name : instanceName, 1) ?? child);
            }

            // Merge drops the target's instance key, so the properties are put together again from
            // the target's own list. The last of each name wins: a position in both leaves the
            // extension's.
            return merged with { Children = children, Properties = node.Properties.Concat(body.Properties.Where(p => p.Name != InstanceKey)).GroupBy(p => p.Name).Select(g => g.Last()).ToList() };
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            // Siblings may share a name; each is tried until one holds the rest of the path.
            if (node.Children[i].Name != parts[index])
            {
                continue;
            }

            var replaced = ExtendPath(node.Children[i], parts, index + 1, extension, prefabs);
            if (replaced is not null)
            {
                var children = new List<ObjectNode>(node.Children) { [i] = replaced };
                return node with { Children = children };
            }
        }

        return null;
    }

    private ObjectNode? Expand(ObjectNode node, IReadOnlyDictionary<string, ObjectNode> prefabs, string instanceName, int depth)
    {
        // Depth grows by one for a prefab's basis and for each level of children, so the limit
        // counts both. Without it a prefab that contains itself would recurse until the stack ran
        // out.
        if (depth > 16)
        {
            errors.Add(new SceneError(node.File, node.Line, node.Name, "", "prefabs nest too deep (a prefab that uses itself?)"));
            return null;
        }

        if (node.Grid is not null)
        {
            return ExpandGrid(node, prefabs, depth);
        }

        var result = node;
        if (node.Prefab is not null)
        {
            if (!prefabs.TryGetValue(node.Prefab, out var basis))
            {
                errors.Add(new SceneError(node.File, node.Line, node.Name, "", $"no prefab named '{node.Prefab}'"));
                return null;
            }

            // The prefab is expanded under this instance's name before the merge, so what it takes
            // from other prefabs is in place for the instance to override.
            var expandedBasis = Expand(basis, prefabs, instanceName, depth + 1);
            if (expandedBasis is null)
            {
                return null;
            }

            result = Merge(expandedBasis, node) with { Name = node.Name, Prefab = null };
        }

        var children = new List<ObjectNode>();
        foreach (var child in result.Children)
        {
            // In an instance Door1, a plain child Hinge takes the name Door1, but a child Lock
            // that is itself a prefab instance starts afresh with Lock.
            var expanded = Expand(child, prefabs, child.Prefab is not null ? child.Name : instanceName, depth + 1);
            if (expanded is not null)
            {
                children.Add(expanded);
            }
        }

        return result with { Children = children, Properties = Tag(result.Properties, instanceName) };
    }

    // The instance name travels with the properties so "$name" means the innermost prefab instance.
    private static IReadOnlyList<FieldNode> Tag(IReadOnlyList<FieldNode> properties, string instanceName)
    {
        // A key already present comes from an earlier, inner expansion and must win; replacing it
        // would rename nested instances.
        foreach (var p in properties)
        {
            if (p.Name == InstanceKey)
            {
                return properties;
            }
        }

        return [.. properties, new FieldNode(0, InstanceKey, new AtomNode(0, instanceName, true))];
    }

    /// <summary>
    /// Begins with a control character, which keeps it apart from the property names a scene
    /// writes.
    /// </summary>
    private const string InstanceKey = "\u0001instance";

    /// <summary>
    /// Settings in over win name by name, and what it leaves out stays from basis. The instance key
    /// of basis is dropped so that the caller can tag the result for the new instance.
    /// </summary>
    private static ObjectNode Merge(ObjectNode basis, ObjectNode over)
    {
        var properties = new List<FieldNode>(basis.Properties.Where(p => p.Name != InstanceKey));
        foreach (var p in over.Properties)
        {
            properties.RemoveAll(x => x.Name == p.Name);
            properties.Add(p);
        }

        var components = new List<ComponentNode>(basis.Components);
        foreach (var c in over.Components)
        {
            // Components are matched by kind and then field by field, so an instance that writes
            // one field keeps the prefab's others.
            var index = components.FindIndex(x => x.Kind == c.Kind);
            if (index < 0)
            {
                components.Add(c);
                continue;
            }

            var fields = new List<FieldNode>(components[index].Fields);
            foreach (var f in c.Fields)
            {
                fields.RemoveAll(x => x.Name == f.Name);
                fields.Add(f);
            }

            components[index] = components[index] with { Fields = fields };
        }

        var children = new List<ObjectNode>(basis.Children);
        foreach (var child in over.Children)
        {
            var index = children.FindIndex(x => x.Name == child.Name);
            // A child that is a prefab instance is appended even when its name is taken; a merge
            // would lose its prefab, as the result keeps the one in basis.
            if (index < 0 || child.Prefab is not null)
            {
                children.Add(child);
            }
            else
            {
                children[index] = Merge(children[index], child) with { Name = child.Name };
            }
        }

        return basis with { Properties = properties, Components = components, Children = children, Line = over.Line, File = over.File };
    }

    private ObjectNode? ExpandGrid(ObjectNode node, IReadOnlyDictionary<string, ObjectNode> prefabs, int depth)
    {
        var origin = Vector3.Zero;
        var cell = new Vector3(2f, 3f, 2f);
        var legend = new Dictionary<char, string>();
        IReadOnlyList<ValueNode> rows = [];
        var properties = new List<FieldNode>();
        // The fields are read in full before any cell is laid out, so rows may stand above the
        // legend or cell size they depend on.
        foreach (var f in node.Grid!.Fields)
        {
            var where = new PendingField(null!, f, node.File, node.Name);
            switch (f.Name)
            {
                case "origin" when TryVector(f.Value, out var o):
                    origin = o;
                    break;
                case "cell" when TryVector(f.Value, out var c):
                    cell = c;
                    break;
                case "legend" when f.Value is BlockNode block:
                    foreach (var entry in block.Fields)
                    {
                        if (entry.Name.Length != 1 || entry.Value is not AtomNode prefab)
                        {
                            Error(where with { Field = entry }, "a legend entry maps one character to a prefab name");
                            continue;
                        }

                        legend[entry.Name[0]] = prefab.Text;
                    }

                    break;
                case "origin" or "cell":
                    Error(where, NumberProblem(f.Value) ?? "expected three numbers");
                    break;
                case "rows" when f.Value is ListNode list:
                    rows = list.Items;
                    break;
                case "position" or "rotation" or "scale" or "tag" or "active" or "static":
                    properties.Add(f);
                    break;
                default:
                    Error(where, $"a grid has origin, cell, legend and rows; '{f.Name}' is not understood");
                    break;
            }
        }

        var children = new List<ObjectNode>();
        for (var r = 0; r < rows.Count; r++)
        {
            if (rows[r] is not AtomNode row)
            {
                errors.Add(new SceneError(node.File, rows[r].Line, node.Name, "rows", "each row is a quoted string"));
                continue;
            }

            for (var c = 0; c < row.Text.Length; c++)
            {
                var ch = row.Text[c];
                if (ch == ' ')
                {
                    continue;
                }

                if (!legend.TryGetValue(ch, out var prefab))
                {
                    errors.Add(new SceneError(node.File, row.Line, node.Name, "rows", $"'{ch}' is not in the legend"));
                    continue;
                }

                // Columns run along X and rows along Z, both counted from 0. With origin (10, 0,
                // 0) and the default cell, column 3 of row 1 lands at (16, 0, 2).
                var p = origin + new Vector3(c * cell.X, 0f, r * cell.Z);
                var position = new FieldNode(row.Line, "position", new TupleNode(row.Line, [Num(p.X, row.Line), Num(p.Y, row.Line), Num(p.Z, row.Line)]));
                var isStatic = new FieldNode(row.Line, "static", new AtomNode(row.Line, "true", false));
                // The name joins prefab, column and row, such as "Wall 3,1", which tells the cells
                // apart and serves as the instance name of each.
                var child = new ObjectNode(row.Line, node.File, $"{prefab} {c},{r}", prefab, [position, isStatic], [], []);
                var expanded = Expand(child, prefabs, child.Name, depth + 1);
                if (expanded is not null)
                {
                    children.Add(expanded);
                }
            }
        }

        properties.Add(new FieldNode(node.Line, "static", new AtomNode(node.Line, "true", false)));
        return new ObjectNode(node.Line, node.File, node.Name, null, properties, [], children);
    }

    /// <summary>
    /// Invariant culture writes 1.5 with a point whatever the machine's language, so the text can
    /// be parsed as a number again.
    /// </summary>
    private static AtomNode Num(float v, int line) => new(line, v.ToString(CultureInfo.InvariantCulture), false);
}
