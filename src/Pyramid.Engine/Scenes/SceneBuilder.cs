using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// Turns parsed scene files into objects: expands prefabs and grid blocks, creates every object and
/// component, then sets fields, resolving references by path and bindings by operation name. Every
/// problem is collected with file, line, object and field.
/// </summary>
// Partial files, one per job: this one builds and runs the whole-scene checks; prefabs and grids,
// objects, fields, references and plain values sit beside it and share the build's pending lists.
public sealed partial class SceneBuilder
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
    private readonly bool awayFromWorld;

    public SceneBuilder(World world, SceneLibrary library)
        : this(world, library, awayFromWorld: false)
    {
    }

    /// <param name="awayFromWorld">
    /// The build runs on another thread while the world goes on: it reads nothing of the world, and a
    /// path it finds nowhere in the scene (one that may name an object kept across loads) marks it
    /// <see cref="NeedsWorld"/> instead of being looked for there.
    /// </param>
    internal SceneBuilder(World world, SceneLibrary library, bool awayFromWorld)
    {
        this.world = world;
        this.library = library;
        this.awayFromWorld = awayFromWorld;
    }

    /// <summary>Every object the build made, in the order it made them (what joins the world).</summary>
    internal List<GameObject> Created => created;

    /// <summary>A build away from the world met a path that only the world's kept objects could answer.</summary>
    internal bool NeedsWorld { get; private set; }

    private sealed record PendingField(Component Component, FieldNode Field, string File, string InstanceName);

    /// <summary>Builds a whole scene; its objects have not joined the world and are not awake yet.</summary>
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
        var go = Create(resolved, parent, resolved.Name);
        if (parent is null)
        {
            world.ActiveScene.RootList.Add(go);
        }

        Finish(wholeScene: false);
        world.Join(created, created);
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
            World.Discard(created);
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
}
