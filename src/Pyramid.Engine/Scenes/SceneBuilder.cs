using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// Turns parsed scene files into objects: expands prefabs and grid blocks, creates every object and
/// component, then sets fields, resolving references by path and bindings by operation name. Every
/// problem is collected with file, line, object and field.
/// </summary>
public sealed class SceneBuilder
{
    private readonly World world;
    private readonly SceneLibrary library;
    private readonly List<SceneError> errors = [];
    private readonly List<PendingField> pending = [];
    private readonly List<(EventBinding Binding, PendingField Where)> bindings = [];
    private readonly List<GameObject> created = [];
    private readonly Dictionary<GameObject, ObjectNode> createdFrom = [];
    private readonly List<(Component Component, string File, int Line)> positiveChecks = [];
    private readonly List<(string Name, PendingField Where, string What)> namesLookedUp = [];
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PositiveFields = new();
    private List<GameObject> roots = [];

    public SceneBuilder(World world, SceneLibrary library)
    {
        this.world = world;
        this.library = library;
    }

    private sealed record PendingField(Component Component, FieldNode Field, string File, string InstanceName);

    /// <summary>Builds a whole scene; its objects are not awake yet.</summary>
    public Scene Build(SceneDocument document, string sceneName)
    {
        var scene = new Scene(sceneName);
        roots = scene.RootList;
        document = library.Flatten(document, errors);
        var prefabs = library.PrefabsFor(document, errors);
        var expanded = new List<ObjectNode>();
        foreach (var node in document.Objects)
        {
            var resolved = Expand(node, prefabs, node.Name, 0);
            if (resolved is not null)
            {
                expanded.Add(resolved);
            }
        }

        foreach (var extension in document.Extensions)
        {
            ApplyExtension(expanded, extension, prefabs);
        }

        foreach (var resolved in expanded)
        {
            var go = Create(resolved, null, resolved.Name);
            scene.RootList.Add(go);
        }

        Finish(wholeScene: true);
        return scene;
    }

    /// <summary>Builds one prefab as a new object of the running scene (its objects wake as usual).</summary>
    public GameObject Instantiate(string prefabName, string? name, GameObject? parent)
    {
        roots = world.ActiveScene.RootList;
        var prefabs = library.AllPrefabs(errors);
        if (!prefabs.TryGetValue(prefabName, out var prefab))
        {
            throw new SceneLoadException([new SceneError("", 0, prefabName, "", $"no prefab named '{prefabName}'")]);
        }

        // A prefab made from another keeps its base, so the base's parts come along as they do in a scene.
        var node = prefab with { Name = name ?? prefabName };
        var resolved = Expand(node, prefabs, node.Name, 0)
            ?? throw new SceneLoadException(errors);
        world.BeginConstruction();
        GameObject go;
        try
        {
            go = Create(resolved, parent, resolved.Name);
            if (parent is null)
            {
                world.ActiveScene.RootList.Add(go);
            }

            Finish(wholeScene: false);
        }
        finally
        {
            world.EndConstructionOf(created);
        }

        return go;
    }

    private void Finish(bool wholeScene)
    {
        foreach (var p in pending)
        {
            AssignField(p);
        }

        CheckUnsetPositiveFields();
        if (wholeScene)
        {
            CheckNamesLookedUp();
        }

        foreach (var (binding, where) in bindings)
        {
            var error = binding.Resolve();
            if (error is not null)
            {
                Error(where, error);
            }
        }

        if (errors.Count > 0)
        {
            world.Discard(created);
            throw new SceneLoadException([.. errors]);
        }
    }

    /// <summary>
    /// A path's first part and a binding's target are looked up by name, first in hierarchy order, and
    /// so are the scene's scripted root objects (the controllers, managers and player objects game code
    /// finds):
    /// when two objects carry such a name, the one found is an accident of order. Two same-named
    /// children of different parents (every torch's "Fire") are fine.
    /// </summary>
    private void CheckNamesLookedUp()
    {
        var byName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        foreach (var go in created)
        {
            if (!byName.TryGetValue(go.Name, out var list))
            {
                byName[go.Name] = list = [];
            }

            list.Add(go);
        }

        foreach (var root in roots)
        {
            if (byName.TryGetValue(root.Name, out var same) && same.Count > 1 && same.Exists(HasBehaviour))
            {
                // Reported at the second one: the first is where a search by name lands.
                var second = same[1];
                var node = createdFrom.GetValueOrDefault(second);
                errors.Add(new SceneError(node?.File ?? "", node?.Line ?? 0, second.Path, "",
                    $"'{root.Name}' is the name of a root object and of {same[0].Path}; objects are found by name, so each needs its own"));
                byName.Remove(root.Name);
            }
        }

        var reported = new HashSet<(string, string, int)>();
        foreach (var (name, where, what) in namesLookedUp)
        {
            if (!byName.TryGetValue(name, out var same) || same.Count < 2 || !reported.Add((name, where.File, where.Field.Line)))
            {
                continue;
            }

            var more = same.Count > 2 ? $" and {same.Count - 2} more" : "";
            Error(where, $"{what} '{name}' names {same.Count} objects ({same[0].Path}, {same[1].Path}{more}); objects are found by name, so each needs its own");
        }
    }

    private static bool HasBehaviour(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour)
            {
                return true;
            }
        }

        return false;
    }

    private void NoteLookup(string path, PendingField where, string what)
    {
        if (path.Length == 0 || path[0] == '.')
        {
            return;
        }

        var slash = path.IndexOf('/');
        namesLookedUp.Add((slash < 0 ? path : path[..slash], where, what));
    }

    // A [GreaterThanZero] field the scene leaves out keeps its default, which may be zero: refuse that too.
    private void CheckUnsetPositiveFields()
    {
        foreach (var (component, file, line) in positiveChecks)
        {
            foreach (var field in PositiveFieldsOf(component.GetType()))
            {
                if (Convert.ToDouble(field.GetValue(component), CultureInfo.InvariantCulture) > 0 || IsGiven(component, field.Name))
                {
                    continue;
                }

                errors.Add(new SceneError(file, line, component.GameObject.Path, $"{component.KindName}.{field.Name}", "must be set, greater than zero"));
            }
        }
    }

    private bool IsGiven(Component component, string fieldName)
    {
        foreach (var p in pending)
        {
            if (p.Component == component && p.Field.Name == fieldName)
            {
                return true;
            }
        }

        return false;
    }

    private static FieldInfo[] PositiveFieldsOf(Type type) =>
        PositiveFields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.GetCustomAttribute<GreaterThanZeroAttribute>() is not null)
            .ToArray());

    // ----- Prefabs, grids and extensions -----

    // "extend A/B { ... }" merges into the object that the path names (first part at any depth).
    private void ApplyExtension(List<ObjectNode> nodes, ObjectNode extension, IReadOnlyDictionary<string, ObjectNode> prefabs)
    {
        var parts = extension.Name.Split('/');
        for (var i = 0; i < nodes.Count; i++)
        {
            var replaced = ExtendIn(nodes[i], parts, extension, prefabs);
            if (replaced is not null)
            {
                nodes[i] = replaced;
                return;
            }
        }

        errors.Add(new SceneError(extension.File, extension.Line, extension.Name, "", $"'extend {extension.Name}': no such object in the scene"));
    }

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
                children.Add(Expand(child, prefabs, child.Prefab is not null ? child.Name : instanceName, 1) ?? child);
            }

            return merged with { Children = children, Properties = node.Properties.Concat(body.Properties.Where(p => p.Name != InstanceKey)).GroupBy(p => p.Name).Select(g => g.Last()).ToList() };
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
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
        foreach (var p in properties)
        {
            if (p.Name == InstanceKey)
            {
                return properties;
            }
        }

        return [.. properties, new FieldNode(0, InstanceKey, new AtomNode(0, instanceName, true))];
    }

    private const string InstanceKey = "\u0001instance";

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

                var p = origin + new Vector3(c * cell.X, 0f, r * cell.Z);
                var position = new FieldNode(row.Line, "position", new TupleNode(row.Line, [Num(p.X, row.Line), Num(p.Y, row.Line), Num(p.Z, row.Line)]));
                var isStatic = new FieldNode(row.Line, "static", new AtomNode(row.Line, "true", false));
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

    private static AtomNode Num(float v, int line) => new(line, v.ToString(CultureInfo.InvariantCulture), false);

    // ----- Objects -----

    private GameObject Create(ObjectNode node, GameObject? parent, string instanceName)
    {
        var go = new GameObject(world, node.Name);
        created.Add(go);
        createdFrom[go] = node;
        if (parent is not null)
        {
            go.Transform.SetParentDuringBuild(parent.Transform);
        }

        foreach (var p in node.Properties)
        {
            if (p.Name == InstanceKey)
            {
                instanceName = ((AtomNode)p.Value).Text;
            }
        }

        foreach (var p in node.Properties)
        {
            SetProperty(go, node, p);
        }

        foreach (var c in node.Components)
        {
            if (!ComponentRegistry.TryGet(c.Kind, out var type))
            {
                errors.Add(new SceneError(node.File, c.Line, go.Path, "", $"unknown component '{c.Kind}'"));
                continue;
            }

            var component = (Component)Activator.CreateInstance(type)!;
            go.AddComponent(component);
            foreach (var f in c.Fields)
            {
                pending.Add(new PendingField(component, f, node.File, instanceName));
            }

            if (PositiveFieldsOf(type).Length > 0)
            {
                positiveChecks.Add((component, node.File, c.Line));
            }
        }

        foreach (var child in node.Children)
        {
            Create(child, go, instanceName);
        }

        return go;
    }

    private void SetProperty(GameObject go, ObjectNode node, FieldNode p)
    {
        var where = new PendingField(null!, p, node.File, node.Name);
        switch (p.Name)
        {
            case InstanceKey:
                return;
            case "tag" when p.Value is AtomNode tag:
                go.Tag = tag.Text;
                return;
            case "active" when TryBool(p.Value, out var active):
                go.SetActiveDuringBuild(active);
                return;
            case "static" when TryBool(p.Value, out var isStatic):
                go.IsStatic = isStatic;
                return;
            case "position" when TryVector(p.Value, out var v):
                go.Transform.LocalPosition = v;
                return;
            case "rotation" when TryVector(p.Value, out var r):
                go.Transform.LocalEulerAngles = r;
                return;
            case "scale" when TryVector(p.Value, out var s):
                go.Transform.LocalScale = s;
                return;
            case "tag" or "active" or "static" or "position" or "rotation" or "scale":
                errors.Add(new SceneError(node.File, p.Line, go.Path, p.Name, NumberProblem(p.Value) ?? "bad value"));
                return;
            default:
                errors.Add(new SceneError(node.File, p.Line, go.Path, p.Name,
                    "unknown property (an object has tag, active, static, position, rotation, scale; components go in 'Kind { }')"));
                return;
        }
    }

    // ----- Fields -----

    private void AssignField(PendingField p)
    {
        var component = p.Component;
        var name = p.Field.Name;
        if (name == "enabled")
        {
            if (TryBool(p.Field.Value, out var enabled))
            {
                component.Enabled = enabled;
            }
            else
            {
                Error(p, "expected true or false");
            }

            return;
        }

        var field = FieldSchema.Get(component.GetType(), name);
        if (field is null)
        {
            Error(p, $"'{component.KindName}' has no field '{name}'");
            return;
        }

        if (TryConvert(field.FieldType, p.Field.Value, p, out var value))
        {
            if (field.GetCustomAttribute<GreaterThanZeroAttribute>() is not null && !(Convert.ToDouble(value, CultureInfo.InvariantCulture) > 0))
            {
                Error(p, "must be greater than zero");
                return;
            }

            field.SetValue(component, value);
        }
    }

    private bool TryConvert(Type type, ValueNode node, PendingField where, out object? value)
    {
        value = null;
        if (node is AtomNode { IsNull: true } && !type.IsValueType)
        {
            return true;
        }

        if (type == typeof(string))
        {
            if (node is AtomNode a)
            {
                value = Substitute(a.Text, where);
                return true;
            }

            return Fail(where, "expected a text", out value);
        }

        if (type == typeof(bool))
        {
            if (TryBool(node, out var b))
            {
                value = b;
                return true;
            }

            return Fail(where, "expected true or false", out value);
        }

        if (type == typeof(int) || type == typeof(float) || type == typeof(double))
        {
            if (node is AtomNode { Quoted: false } n && double.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            {
                if (!IsUsable(d) || (type == typeof(int) && d is < int.MinValue or > int.MaxValue))
                {
                    return Fail(where, NotUsable(n.Text, type == typeof(int) ? "a whole number" : "a number"), out value);
                }

                if (type == typeof(int))
                {
                    if (d != Math.Floor(d))
                    {
                        return Fail(where, "expected a whole number", out value);
                    }

                    value = (int)d;
                }
                else
                {
                    value = type == typeof(float) ? (object)(float)d : d;
                }

                return true;
            }

            return Fail(where, "expected a number", out value);
        }

        if (type.IsEnum)
        {
            if (node is AtomNode e && Enum.TryParse(type, e.Text, ignoreCase: true, out var parsed))
            {
                value = parsed;
                return true;
            }

            return Fail(where, $"expected one of {string.Join(", ", Enum.GetNames(type))}", out value);
        }

        if (type == typeof(Vector3))
        {
            if (TryVector(node, out var v))
            {
                value = v;
                return true;
            }

            return Fail(where, NumberProblem(node) ?? "expected three numbers", out value);
        }

        if (type == typeof(Vector2))
        {
            if (node is TupleNode { Items.Count: 2 } t && TryFloat(t.Items[0], out var x) && TryFloat(t.Items[1], out var y))
            {
                value = new Vector2(x, y);
                return true;
            }

            return Fail(where, NumberProblem(node) ?? "expected two numbers", out value);
        }

        if (type == typeof(Color))
        {
            if (TryColor(node, out var color))
            {
                value = color;
                return true;
            }

            return Fail(where, NumberProblem(node) ?? "expected a colour: three or four numbers from 0 to 1, or #rrggbb", out value);
        }

        if (type == typeof(float[]))
        {
            var items = node is TupleNode tuple ? tuple.Items : node is AtomNode single ? [single] : null;
            var numbers = new float[items?.Count ?? 0];
            for (var i = 0; items is not null && i < items.Count; i++)
            {
                if (!TryFloat(items[i], out numbers[i]))
                {
                    items = null;
                }
            }

            if (items is null)
            {
                return Fail(where, NumberProblem(node) ?? "expected numbers", out value);
            }

            value = numbers;
            return true;
        }

        if (type == typeof(AudioClip))
        {
            if (node is AtomNode clip)
            {
                value = AudioClip.Get(clip.Text);
                return true;
            }

            return Fail(where, "expected a clip name", out value);
        }

        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (node is not AtomNode path)
            {
                return Fail(where, "expected a path to an object", out value);
            }

            var text = Substitute(path.Text, where);
            var target = ResolvePath(text, where.Component?.GameObject);
            if (target is null)
            {
                return Fail(where, $"'{path.Text}' names no object", out value);
            }

            NoteLookup(text, where, "the reference");

            if (type == typeof(GameObject))
            {
                value = target;
                return true;
            }

            value = target.GetComponent(type);
            return value is not null || Fail(where, $"'{target.Path}' has no {type.Name}", out value);
        }

        if (type == typeof(EventBinding))
        {
            return TryBinding(node, where, out value);
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (node is not ListNode list)
            {
                return Fail(where, "expected a list in [ ]", out value);
            }

            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            var ok = true;
            foreach (var item in list.Items)
            {
                if (TryConvert(elementType, item, where with { Field = where.Field with { Line = item.Line } }, out var element))
                {
                    items.Add(element);
                }
                else
                {
                    ok = false;
                }
            }

            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = items;
            }

            return ok;
        }

        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (node is not BlockNode block)
            {
                return Fail(where, $"expected a {type.Name} block in {{ }}", out value);
            }

            var instance = Activator.CreateInstance(type)!;
            var ok = true;
            foreach (var f in block.Fields)
            {
                var inner = where with { Field = f };
                var field = FieldSchema.Get(type, f.Name);
                if (field is null)
                {
                    Error(inner, $"'{type.Name}' has no field '{f.Name}'");
                    ok = false;
                    continue;
                }

                if (TryConvert(field.FieldType, f.Value, inner, out var fieldValue))
                {
                    field.SetValue(instance, fieldValue);
                }
                else
                {
                    ok = false;
                }
            }

            value = instance;
            return ok;
        }

        return Fail(where, $"fields of type {type.Name} cannot be set from a scene", out value);
    }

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
        bindings.Add((binding, where));
        value = binding;
        return true;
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

    private bool Fail(PendingField where, string message, out object? value)
    {
        value = null;
        Error(where, message);
        return false;
    }

    private void Error(PendingField where, string message)
    {
        var path = where.Component?.GameObject.Path ?? where.InstanceName;
        var field = where.Component is null ? where.Field.Name : $"{where.Component.KindName}.{where.Field.Name}";
        errors.Add(new SceneError(where.File, where.Field.Line, path, field, message));
    }

    private static bool TryBool(ValueNode node, out bool value)
    {
        value = false;
        return node is AtomNode { Quoted: false } a && bool.TryParse(a.Text, out value);
    }

    private static bool TryFloat(AtomNode a, out float value) =>
        float.TryParse(a.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !a.Quoted && float.IsFinite(value);

    // NaN, Infinity and numbers beyond a float's range parse, and would put an object nowhere.
    private static bool IsUsable(double d) => double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;

    private static string NotUsable(string text, string what) =>
        $"'{text}' is not {what} the game can use (not finite, or out of range)";

    /// <summary>Why a value that reads as numbers cannot be used, or null when that is not what is wrong with it.</summary>
    private static string? NumberProblem(ValueNode node)
    {
        IReadOnlyList<AtomNode> atoms = node switch
        {
            TupleNode t => t.Items,
            AtomNode a => [a],
            _ => [],
        };
        foreach (var atom in atoms)
        {
            if (!atom.Quoted && double.TryParse(atom.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !IsUsable(d))
            {
                return NotUsable(atom.Text, "a number");
            }
        }

        return null;
    }

    private static bool TryVector(ValueNode node, out Vector3 value)
    {
        value = default;
        if (node is TupleNode { Items.Count: 3 } t && TryFloat(t.Items[0], out var x) && TryFloat(t.Items[1], out var y) && TryFloat(t.Items[2], out var z))
        {
            value = new Vector3(x, y, z);
            return true;
        }

        return false;
    }

    private static bool TryColor(ValueNode node, out Color value)
    {
        value = default;
        if (node is AtomNode a && a.Text.StartsWith('#') && a.Text.Length is 7 or 9 &&
            uint.TryParse(a.Text[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            if (a.Text.Length == 7)
            {
                hex = (hex << 8) | 0xFF;
            }

            value = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            return true;
        }

        if (node is TupleNode { Items.Count: 3 or 4 } t)
        {
            var c = new float[4];
            c[3] = 1f;
            for (var i = 0; i < t.Items.Count; i++)
            {
                if (!TryFloat(t.Items[i], out c[i]))
                {
                    return false;
                }
            }

            value = new Color(c[0], c[1], c[2], c[3]);
            return true;
        }

        return false;
    }
}
