using Pyramid.Engine.Audio;

namespace Pyramid.Engine.Core;

// Objects coming and going: creation, destruction at the end of the frame, scenes built and woken
// as a whole, and the Awake/OnEnable/Start/OnDisable/OnDestroy calls that follow from them.
public sealed partial class World
{
    /// <summary>A new object under <paramref name="parent"/>, or a root of the active scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform);
        }
        else
        {
            ActiveScene.RootList.Add(go);
        }

        return go;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject target)
    {
        if (!target.IsDestroyed && !pendingDestroy.Contains(target))
        {
            pendingDestroy.Add(target);
        }
    }

    /// <summary>Keeps a root object (and its children) when the next scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.IsPersistent)
        {
            return;
        }

        ActiveScene.RootList.Remove(root);
        persistentRoots.Add(root);
        MarkPersistent(root, true);
    }

    private static void MarkPersistent(GameObject node, bool value)
    {
        node.IsPersistent = value;
        foreach (var child in node.Transform.Children)
        {
            MarkPersistent(child.GameObject, value);
        }
    }

    internal void FlushDestroyed()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var go in batch)
            {
                DestroyNow(go);
            }
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        var wasActive = go.ActiveInHierarchy;
        removedScratch.Clear();
        CollectSubtreeComponents(go, removedScratch);
        foreach (var c in removedScratch)
        {
            if (c is Behaviour b && !b.Destroyed)
            {
                if (wasActive && b.Awoken && b.Enabled && b.GameObject.ActiveInHierarchy)
                {
                    Call(b, "OnDisable", static x => x.OnDisable());
                }

                if (b.Awoken)
                {
                    Call(b, "OnDestroy", static x => x.OnDestroy());
                }
            }
        }

        MarkDestroyed(go);
        foreach (var c in removedScratch)
        {
            if (c is Behaviour b)
            {
                b.Destroyed = true;
                Scheduler.DropFor(b);
                Coroutines.DropFor(b);
                RemoveLive(b);
            }

            c.OnRemoved();
        }

        if (go.Parent is null)
        {
            ActiveScene.RootList.Remove(go);
            persistentRoots.Remove(go);
        }
        else
        {
            go.Transform.SetParent(null);
            ActiveScene.RootList.Remove(go);
        }
    }

    private static void CollectSubtreeComponents(GameObject go, List<Component> results)
    {
        results.AddRange(go.Components);
        foreach (var child in go.Transform.Children)
        {
            CollectSubtreeComponents(child.GameObject, results);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    /// <summary>Removes every object of the loaded scene (not those kept across loads).</summary>
    internal void UnloadActiveScene()
    {
        foreach (var root in ActiveScene.RootList.ToArray())
        {
            Destroy(root);
        }

        FlushDestroyed();
        Physics.ClearPairs();
    }

    /// <summary>
    /// Drops the objects of a build that failed its checks. They never joined the world, so there is
    /// nothing to take out of it; this may run on the build's thread.
    /// </summary>
    internal static void Discard(List<GameObject> built)
    {
        foreach (var go in built)
        {
            go.IsDestroyed = true;
            foreach (var c in go.Components)
            {
                if (c is Behaviour b)
                {
                    b.Destroyed = true;
                }
            }
        }
    }

    /// <summary>Makes a built scene the active one: its objects join the world, then wake.</summary>
    internal void Join(Scene scene, List<GameObject> created)
    {
        ActiveScene = scene;
        Join(created, scene.RootList);
    }

    /// <summary>
    /// Built objects join the world in the order they were made (their behaviours become live, their
    /// colliders and bodies enter the physics); then, all of them there, they wake in hierarchy order.
    /// </summary>
    internal void Join(List<GameObject> created, IReadOnlyList<GameObject> built)
    {
        foreach (var go in created)
        {
            go.Detached = false;
        }

        foreach (var go in created)
        {
            foreach (var c in go.Components)
            {
                JoinComponent(c);
            }
        }

        var order = new List<GameObject>();
        foreach (var go in built)
        {
            if (go.ActiveSelf && (go.Parent is null || !built.Contains(go.Parent)))
            {
                go.CollectActiveSelfAndDescendants(order);
            }
        }

        foreach (var go in order)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                Wake(go);
            }
        }
    }

    // ----- Life cycle hooks from objects -----

    /// <summary>A component added to an object of the world: it joins, and wakes if its object is active.</summary>
    internal void OnComponentAdded(Component component)
    {
        JoinComponent(component);
        if (component is Behaviour b)
        {
            if (component.GameObject.ActiveInHierarchy)
            {
                WakeBehaviour(b);
            }
        }
        else if (component is AudioSource source && source.GameObject.ActiveInHierarchy)
        {
            source.OnObjectActivated();
        }
    }

    private void JoinComponent(Component component)
    {
        component.OnJoined();
        if (component is Behaviour b)
        {
            b.LiveIndex = live.Count;
            live.Add(b);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool active)
    {
        Physics.MarkDirty();
        var affected = new List<GameObject>();
        go.CollectActiveSelfAndDescendants(affected);
        foreach (var node in affected)
        {
            if (active)
            {
                Wake(node);
            }
            else
            {
                foreach (var c in node.Components)
                {
                    if (c is Behaviour b && b.Awoken && b.Enabled && !b.Destroyed)
                    {
                        Call(b, "OnDisable", static x => x.OnDisable());
                    }
                }
            }
        }
    }

    internal void OnHierarchyChanged(GameObject go)
    {
        Physics.MarkDirty();
        if (go.Parent is not null)
        {
            ActiveScene.RootList.Remove(go);
            if (persistentRoots.Remove(go))
            {
                MarkPersistent(go, go.Parent.IsPersistent);
            }
            else if (go.Parent.IsPersistent)
            {
                MarkPersistent(go, true);
            }
        }
        else if (!go.IsDestroyed && !go.IsPersistent && !ActiveScene.RootList.Contains(go))
        {
            ActiveScene.RootList.Add(go);
        }
        else if (go.IsPersistent && !persistentRoots.Contains(go))
        {
            persistentRoots.Add(go);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (b.Destroyed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (enabled)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                Call(b, "Awake", static x => x.Awake());
            }

            Call(b, "OnEnable", static x => x.OnEnable());
            if (!b.Started)
            {
                pendingStart.Add(b);
            }
        }
        else if (b.Awoken)
        {
            Call(b, "OnDisable", static x => x.OnDisable());
        }
    }

    private void Wake(GameObject go)
    {
        // Components may add components while waking; walk a copy.
        var components = go.Components.ToArray();
        foreach (var c in components)
        {
            if (c is Behaviour b)
            {
                WakeBehaviour(b);
            }
            else if (c is AudioSource source)
            {
                source.OnObjectActivated();
            }
        }
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (b.Destroyed || b.GameObject.IsDestroyed)
        {
            return;
        }

        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, "Awake", static x => x.Awake());
        }

        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.Destroyed)
        {
            Call(b, "OnEnable", static x => x.OnEnable());
            if (!b.Started)
            {
                pendingStart.Add(b);
            }
        }
    }

    private void RemoveLive(Behaviour b)
    {
        var index = b.LiveIndex;
        if (index < 0 || index >= live.Count || live[index] != b)
        {
            index = live.IndexOf(b);
        }

        if (index < 0)
        {
            return;
        }

        live.RemoveAt(index);
        for (var i = index; i < live.Count; i++)
        {
            live[i].LiveIndex = i;
        }

        b.LiveIndex = -1;
    }
}
