using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Core;

/// <summary>
/// The running engine: the loaded scene and the objects kept across loads, the clock, the frame loop,
/// delayed calls, timed sequences, physics and the log. A host (headless or the window) calls
/// <see cref="Step"/> at a fixed rate.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> persistentRoots = [];
    private readonly List<Behaviour> live = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> startBatch = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<Component> removedScratch = [];
    private readonly List<GameObject> findScratch = [];
    private readonly Dictionary<Type, object> services = [];
    private bool constructing;

    public World(Log? log = null, int? randomSeed = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(randomSeed);
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        ActiveScene = new Scene("");
    }

    public Log Log { get; }

    public GameClock Clock { get; } = new();

    public GameRandom Random { get; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    public PhysicsWorld Physics { get; }

    public AudioMixer Audio { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>This frame's player input, as actions.</summary>
    public Input.InputState Input { get; } = new();

    public Scene ActiveScene { get; internal set; }

    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Fixed step of the frame loop, seconds.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Raised after each frame step, before drawing; hosts hook input and the HUD here.</summary>
    public event Action<World>? FrameStepped;

    public void AddService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ----- Objects -----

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

    /// <summary>Every root in hierarchy order: the loaded scene, then the objects kept across loads.</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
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

    // ----- Frame loop -----

    /// <summary>One frame: starts, updates, delayed calls, timed sequences, physics, destruction, scene loads.</summary>
    public void Step(float seconds = FixedStep)
    {
        Audio.Clear();
        Clock.Advance(seconds);
        RunPendingStarts();

        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b.Started && b.Enabled && !b.Destroyed && b.GameObject.ActiveInHierarchy)
            {
                try
                {
                    b.Update();
                }
                catch (Exception ex)
                {
                    ReportException(b, "Update", ex);
                }
            }
        }

        Scheduler.Tick();
        Coroutines.Tick();
        Physics.Step(Clock.DeltaTime);
        FlushDestroyed();
        Scenes.ApplyPending();
        FrameStepped?.Invoke(this);
        Input.EndFrame();
    }

    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                if (b.Started || b.Destroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                b.Started = true;
                Call(b, "Start", static x => x.Start());
            }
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

    /// <summary>Makes a freshly built scene live: every object awakes before any starts.</summary>
    internal void BeginConstruction() => constructing = true;

    /// <summary>Drops objects of a build that failed its checks; none of them ever woke.</summary>
    internal void Discard(List<GameObject> built)
    {
        foreach (var go in built)
        {
            go.IsDestroyed = true;
            foreach (var c in go.Components)
            {
                if (c is Behaviour b)
                {
                    b.Destroyed = true;
                    RemoveLive(b);
                }

                c.OnRemoved();
            }
        }
    }

    internal void AbortConstruction() => constructing = false;

    internal void EndConstruction(Scene scene)
    {
        ActiveScene = scene;
        EndConstructionOf(scene.RootList);
    }

    /// <summary>Wakes built objects in hierarchy order once all of them exist.</summary>
    internal void EndConstructionOf(IReadOnlyList<GameObject> built)
    {
        constructing = false;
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

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour b)
        {
            b.LiveIndex = live.Count;
            live.Add(b);
            if (!constructing && component.GameObject.ActiveInHierarchy)
            {
                WakeBehaviour(b);
            }
        }
        else if (!constructing && component is AudioSource source && source.GameObject.ActiveInHierarchy)
        {
            source.OnObjectActivated();
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool active)
    {
        if (constructing)
        {
            return;
        }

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
        if (constructing || b.Destroyed || !b.GameObject.ActiveInHierarchy)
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

    // ----- Calls into game code -----

    /// <summary>Runs an operation of a component; an exception is logged and the frame goes on.</summary>
    public void Run(Component target, Operation operation, object? argument)
    {
        try
        {
            operation.Invoke(target, argument);
        }
        catch (Exception ex)
        {
            ReportException(target, operation.Name, ex);
        }
    }

    /// <summary>Calls an operation by name, as a scene binding does. Returns an error text or null.</summary>
    public string? Call(Component target, string operationName, string? argument)
    {
        if (!OperationTable.For(target.GetType()).TryGet(operationName, out var op))
        {
            return $"'{target.KindName}' has no operation '{operationName}'";
        }

        if (!op.TryConvert(argument, out var converted))
        {
            return $"'{target.KindName}.{operationName}' takes {op.Argument}, not '{argument}'";
        }

        Run(target, op, converted);
        return null;
    }

    private void Call(Behaviour b, string name, Action<Behaviour> action)
    {
        try
        {
            action(b);
        }
        catch (Exception ex)
        {
            ReportException(b, name, ex);
        }
    }

    internal void ReportException(Component target, string operation, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
        Log.Error($"Exception in {target.GameObject.Path} / {target.KindName} / {operation}: {inner.GetType().Name}: {inner.Message}");
    }

    internal void DispatchTriggerEnter(Collider trigger, Collider body)
    {
        DispatchTrigger(trigger.GameObject, body, enter: true);
        DispatchTrigger(body.GameObject, trigger, enter: true);
    }

    internal void DispatchTriggerExit(Collider trigger, Collider body)
    {
        DispatchTrigger(trigger.GameObject, body, enter: false);
        DispatchTrigger(body.GameObject, trigger, enter: false);
    }

    private void DispatchTrigger(GameObject receiver, Collider other, bool enter)
    {
        // Trigger messages reach every behaviour of the object, switched on or not.
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Destroyed || !b.Awoken)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                ReportException(b, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }

    /// <summary>Every behaviour that takes part in the frame loop, for diagnostics and benchmarks.</summary>
    public int LiveBehaviourCount => live.Count;

    internal void ForEachAnimator(Action<Animator> action)
    {
        foreach (var b in live)
        {
            if (b is Animator a)
            {
                action(a);
            }
        }
    }
}
