namespace Pyramid.Engine.Core;

/// <summary>
/// A scene object: name, tag, active flag, transform and components. Active in hierarchy means itself
/// and every ancestor active.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>Geometry that never moves: the renderer may merge it.</summary>
    public bool IsStatic { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object is kept across scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>
    /// True from its creation by a scene build until the build joins the world. A detached object
    /// tells the world nothing: its components are not live, its colliders not in the physics, and a
    /// build may make it on another thread while the world runs.
    /// </summary>
    internal bool Detached { get; set; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public GameObject? Parent => Transform.Parent?.GameObject;

    public string Path => Transform.Path;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && !Detached)
        {
            World.OnActiveInHierarchyChanged(this, isActive);
        }
    }

    internal void SetActiveDuringBuild(bool value) => activeSelf = value;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        component.OnAttached();
        if (!Detached)
        {
            World.OnComponentAdded(component);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]))
            {
                return components[i];
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the kind on this object or its active descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: the interface's enumerator is boxed, and this runs every frame.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of the kind on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object and its active descendants, depth first (the engine's order).</summary>
    public void CollectActiveSelfAndDescendants(List<GameObject> results)
    {
        results.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveSelf)
            {
                child.GameObject.CollectActiveSelfAndDescendants(results);
            }
        }
    }

    internal void RemoveComponentsForDestroy(List<Component> removed)
    {
        removed.AddRange(components);
    }

    internal void OnParentChanged()
    {
        if (!Detached)
        {
            World.OnHierarchyChanged(this);
        }
    }

    public override string ToString() => Path;
}
