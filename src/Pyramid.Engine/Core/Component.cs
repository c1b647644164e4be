namespace Pyramid.Engine.Core;

/// <summary>
/// A part of a scene object. Public fields are scene data: the loader sets them by name.
/// The enabled flag fires <see cref="OnEnabledChanged"/> only on a real change.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private int? placeSeed;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>
    /// A seed for looks that vary from part to part (a lamp's flicker, a flame's sparks), taken once from
    /// where the part sits (<see cref="PlaceHash"/>), so every run and every build draws them alike.
    /// </summary>
    public int PlaceSeed => placeSeed ??= PlaceHash.Of(this);

    /// <summary>Editor and save hints; kept and returned, never acted on while the game runs.</summary>
    public HideFlags HideFlags { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (GameObject is not { Detached: true })
            {
                // A detached object's components are acted on as they stand when it joins the world.
                OnEnabledChanged(value);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    /// <summary>The kind name used in scene files and the console (the type's name).</summary>
    public string KindName => GetType().Name;

    protected virtual void OnEnabledChanged(bool value)
    {
    }

    /// <summary>
    /// Called once the component is attached to its object, before any awake. It may run on a build's
    /// worker thread, before the object joins the world: it looks at its own object, never the world.
    /// </summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// Called when the component becomes part of the world, after <see cref="OnAttached"/>: at once for a
    /// component added to a running object, when its build joins the world for one built from a scene.
    /// </summary>
    internal virtual void OnJoined()
    {
    }

    /// <summary>Called when the object or the scene goes away (only for a component that joined the world).</summary>
    protected internal virtual void OnRemoved()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>()
        where T : class => GameObject.GetComponentInChildren<T>();

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GameObject?.Name}/{KindName}";
}
